-- A Spin & Go buy-in with its prize drawn, then the table's reward paid from it: two wallet calls.
\set player random(:pmin, :pmax)
\set cents random(1, 499) * 100
\set prize :cents * 3
\set account :player % :accounts
\set key random(1, 9000000000000000000)
WITH p AS (
    UPDATE players SET "BalanceCents" = "BalanceCents" - :cents::bigint, "LossesCents" = "LossesCents" + :cents::bigint, "Version" = "Version" + 1
    WHERE "Id" = :player::integer AND "BalanceCents" >= :cents::bigint AND EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = :account::integer)
    RETURNING "BalanceCents"),
s AS (
    INSERT INTO stakes ("PlayerId", "AmountCents", "Table", "Status", "LobbyId", "IsHost", "OpenedAt", "ClosedAt", "PrizeCents", "Version")
    SELECT :player::integer, :cents::bigint, 'SpinAndGo', 'Open', NULL, false, now(), NULL, :prize::bigint, 0 FROM p
    RETURNING "Id"),
h AS (
    UPDATE house_wallet SET "BalanceCents" = "BalanceCents" + :cents::bigint
    WHERE "Id" = :account::integer AND EXISTS (SELECT 1 FROM s)
    RETURNING "BalanceCents"),
l AS (
    INSERT INTO ledger ("PlayerId", "HouseAccount", "Kind", "AmountCents", "BalanceAfterCents", "At", "Reason", "StakeId", "PaymentId")
    SELECT :player::integer, NULL::integer, 'BuyIn', -:cents::bigint, p."BalanceCents", now(), 'Buy-in, stake ' || s."Id", s."Id", NULL::bigint FROM p, s
    UNION ALL
    SELECT NULL::integer, :account::integer, 'BuyIn', :cents::bigint, h."BalanceCents", now(), 'Buy-in of player 1, stake ' || s."Id", s."Id", NULL::bigint FROM h, s),
k AS (
    INSERT INTO idempotency_keys ("PlayerId", "Endpoint", "Key", "RequestHash", "CreatedAt", "Status", "Body", "IsJson", "PrizeCents")
    SELECT :player::integer, 'buyin', :key::text, 'hash', now(), 200, 'Buy-in successful', false, :prize::bigint FROM s WHERE :key::text IS NOT NULL)
SELECT (SELECT "BalanceCents" FROM p), EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = :account::integer),
    EXISTS (SELECT 1 FROM players WHERE "Id" = :player::integer);
-- The reward: one statement that commits on its own, the player's row held, the stake picked, closed and paid.
\set key random(1, 9000000000000000000)
WITH pl AS (
    SELECT "Id" FROM players WHERE "Id" = :player::integer FOR UPDATE),
opens AS (
    SELECT "Id", "PrizeCents", "Version", COALESCE("PrizeCents", "AmountCents" * 7) AS cap FROM stakes
    WHERE "PlayerId" = :player::integer AND "Status" = 'Open' AND "Table" <> 'Friends' AND EXISTS (SELECT 1 FROM pl)
    ORDER BY "Id" DESC LIMIT 20),
pick AS (
    SELECT * FROM opens
    ORDER BY COALESCE("PrizeCents" = :prize::bigint, false) DESC, cap >= :prize::bigint DESC, "Id" DESC LIMIT 1),
ok AS (
    SELECT "Id", "Version" FROM pick
    WHERE :prize::bigint <= cap AND EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = :account::integer)
        AND NOT EXISTS (SELECT 1 FROM stakes
            WHERE "PlayerId" = :player::integer AND "IsHost" AND "Status" = 'Attached' AND "LobbyId" IS NOT NULL AND "Id" >= pick."Id")),
s AS (
    UPDATE stakes SET "Table" = 'SpinAndGo', "Status" = 'Paid', "ClosedAt" = now(), "Version" = stakes."Version" + 1
    FROM ok WHERE stakes."Id" = ok."Id" AND stakes."Version" = ok."Version" AND stakes."Status" = 'Open'
    RETURNING stakes."Id"),
p AS (
    UPDATE players SET "BalanceCents" = "BalanceCents" + :prize::bigint, "WinningsCents" = "WinningsCents" + :prize::bigint, "Version" = "Version" + 1
    WHERE "Id" = :player::integer AND EXISTS (SELECT 1 FROM s)
    RETURNING "BalanceCents"),
h AS (
    UPDATE house_wallet SET "BalanceCents" = "BalanceCents" - :prize::bigint
    WHERE "Id" = :account::integer AND EXISTS (SELECT 1 FROM p)
    RETURNING "BalanceCents"),
l AS (
    INSERT INTO ledger ("PlayerId", "HouseAccount", "Kind", "AmountCents", "BalanceAfterCents", "At", "Reason", "StakeId", "PaymentId")
    SELECT :player::integer, NULL::integer, 'Reward', :prize::bigint, p."BalanceCents", now(), 'Spin & Go prize, stake ' || s."Id", s."Id", NULL::bigint FROM p, s
    UNION ALL
    SELECT NULL::integer, :account::integer, 'Reward', -:prize::bigint, h."BalanceCents", now(), 'Spin & Go prize to player 1, stake ' || s."Id", s."Id", NULL::bigint FROM h, s),
k AS (
    INSERT INTO idempotency_keys ("PlayerId", "Endpoint", "Key", "RequestHash", "CreatedAt", "Status", "Body", "IsJson", "PrizeCents")
    SELECT :player::integer, 'reward', :key::text, 'hash', now(), 200, '1500', true, NULL FROM s WHERE :key::text IS NOT NULL)
SELECT (SELECT count(*) FROM s), (SELECT count(*) FROM ok), EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = :account::integer);
