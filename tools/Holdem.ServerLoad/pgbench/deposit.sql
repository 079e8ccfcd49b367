-- A deposit: the pending collection with its key in one statement that commits on its own, then, the
-- provider having approved it, the credit with the key's answer in another.
\set player random(:pmin, :pmax)
\set cents random(1, 499) * 100
\set key random(1, 9000000000000000000)
WITH pay AS (
    INSERT INTO payments ("PlayerId", "Kind", "Status", "AmountCents", "Phone", "Reference", "ProviderReference", "Network", "Node", "RequestKey", "CreatedAt", "ClosedAt", "Version")
    SELECT :player::integer, 'Collection', 'Pending', :cents::bigint, '+256700000000', 'dep-' || :key::text, NULL, NULL, 'pgbench', :key::text, now(), NULL, 0
    WHERE EXISTS (SELECT 1 FROM players WHERE "Id" = :player::integer)
    RETURNING "Id"),
k AS (
    INSERT INTO idempotency_keys ("PlayerId", "Endpoint", "Key", "RequestHash", "CreatedAt", "Status", "Body", "IsJson", "PrizeCents")
    SELECT :player::integer, 'deposit', :key::text, 'hash', now(), NULL, '', false, NULL FROM pay WHERE :key::text IS NOT NULL)
SELECT "Id" AS payment FROM pay \gset
WITH pay AS (
    UPDATE payments SET "Status" = 'Completed', "ProviderReference" = COALESCE('SBX-1', "ProviderReference"),
        "Network" = COALESCE('sandbox', "Network"), "ClosedAt" = now(), "Version" = "Version" + 1
    WHERE "Id" = :payment::bigint AND "Status" = 'Pending' AND EXISTS (SELECT 1 FROM players WHERE "Id" = :player::integer)
    RETURNING "Id"),
p AS (
    UPDATE players SET "BalanceCents" = "BalanceCents" + :cents::bigint, "Version" = "Version" + 1
    WHERE "Id" = :player::integer AND EXISTS (SELECT 1 FROM pay)
    RETURNING "BalanceCents", trim_scale("BalanceCents"::numeric / 100)::text AS number,
        rtrim(to_char("BalanceCents"::numeric / 100, 'FM999,999,999,999,999,990.99'), '.') AS shown),
l AS (
    INSERT INTO ledger ("PlayerId", "HouseAccount", "Kind", "AmountCents", "BalanceAfterCents", "At", "Reason", "StakeId", "PaymentId")
    SELECT :player::integer, NULL, 'Deposit', :cents::bigint, p."BalanceCents", now(), 'Mobile money from ******000, reference SBX-1', NULL, :payment::bigint FROM p),
k AS (
    UPDATE idempotency_keys SET "Status" = 200,
        "Body" = replace(replace('{"totalBalance":#b#,"message":"Your balance is #s# UGX."}', '#b#', p.number), '#s#', p.shown),
        "IsJson" = true, "PrizeCents" = NULL
    FROM p WHERE "PlayerId" = :player::integer AND "Endpoint" = 'deposit' AND "Key" = :key::text
    RETURNING "Body")
SELECT (SELECT count(*) FROM pay), (SELECT "BalanceCents" FROM p), (SELECT "Body" FROM k);
