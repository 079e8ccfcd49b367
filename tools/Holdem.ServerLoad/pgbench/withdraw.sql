-- A withdrawal: the debit, its pending payout, its ledger row and its key in one statement that commits
-- on its own, then, the provider having paid it out, the payout closed with the key's answer.
\set player random(:pmin, :pmax)
\set cents random(1, 499) * 100
\set key random(1, 9000000000000000000)
WITH p AS (
    UPDATE players SET "BalanceCents" = "BalanceCents" - :cents::bigint, "Version" = "Version" + 1
    WHERE "Id" = :player::integer AND "BalanceCents" >= :cents::bigint
    RETURNING "BalanceCents"),
pay AS (
    INSERT INTO payments ("PlayerId", "Kind", "Status", "AmountCents", "Phone", "Reference", "ProviderReference", "Network", "Node", "RequestKey", "CreatedAt", "ClosedAt", "Version")
    SELECT :player::integer, 'Payout', 'Pending', :cents::bigint, '+256700000000', 'wdr-' || :key::text, NULL, NULL, 'pgbench', :key::text, now(), NULL, 0 FROM p
    RETURNING "Id"),
l AS (
    INSERT INTO ledger ("PlayerId", "HouseAccount", "Kind", "AmountCents", "BalanceAfterCents", "At", "Reason", "StakeId", "PaymentId")
    SELECT :player::integer, NULL, 'Withdrawal', -:cents::bigint, p."BalanceCents", now(), 'Mobile money to ******000', NULL, pay."Id" FROM p, pay),
k AS (
    INSERT INTO idempotency_keys ("PlayerId", "Endpoint", "Key", "RequestHash", "CreatedAt", "Status", "Body", "IsJson", "PrizeCents")
    SELECT :player::integer, 'withdraw', :key::text, 'hash', now(), NULL, '', false, NULL FROM pay WHERE :key::text IS NOT NULL)
SELECT (SELECT "BalanceCents" FROM p) AS balance, (SELECT "Id" FROM pay) AS payment, EXISTS (SELECT 1 FROM players WHERE "Id" = :player::integer) \gset
WITH pay AS (
    UPDATE payments SET "Status" = 'Completed', "ProviderReference" = COALESCE('SBX-1', "ProviderReference"),
        "Network" = COALESCE('sandbox', "Network"), "ClosedAt" = now(), "Version" = "Version" + 1
    WHERE "Id" = :payment::bigint AND "Status" = 'Pending'
    RETURNING "Id"),
k AS (
    UPDATE idempotency_keys SET "Status" = 200, "Body" = '{"totalBalance":1000}', "IsJson" = true, "PrizeCents" = NULL
    WHERE "PlayerId" = :player::integer AND "Endpoint" = 'withdraw' AND "Key" = :key::text AND EXISTS (SELECT 1 FROM pay))
SELECT count(*) FROM pay;
