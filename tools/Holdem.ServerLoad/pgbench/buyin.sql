-- A friends' table buy-in: one statement that commits on its own, key claimed with it.
\set player random(:pmin, :pmax)
\set cents random(1, 499) * 100
\set account :player % :accounts
\set key random(1, 9000000000000000000)
WITH p AS (
    UPDATE players SET "BalanceCents" = "BalanceCents" - :cents::bigint, "LossesCents" = "LossesCents" + :cents::bigint, "Version" = "Version" + 1
    WHERE "Id" = :player::integer AND "BalanceCents" >= :cents::bigint AND EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = :account::integer)
    RETURNING "BalanceCents"),
s AS (
    INSERT INTO stakes ("PlayerId", "AmountCents", "Table", "Status", "LobbyId", "IsHost", "OpenedAt", "ClosedAt", "PrizeCents", "Version")
    SELECT :player::integer, :cents::bigint, 'Friends', 'Open', NULL, false, now(), NULL, NULL, 0 FROM p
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
    SELECT :player::integer, 'buyin', :key::text, 'hash', now(), 200, 'Buy-in successful', false, NULL FROM s WHERE :key::text IS NOT NULL)
SELECT (SELECT "BalanceCents" FROM p), EXISTS (SELECT 1 FROM house_wallet WHERE "Id" = :account::integer),
    EXISTS (SELECT 1 FROM players WHERE "Id" = :player::integer);
