/*
 * Holds the two SQL scripts the PostgreSQL migration runs, Create on the way up and Drop on the
 * way down. Create stores the query texts as rows, and two of those texts call the plpgsql
 * functions defined beside them, which change a silo's row and the cluster's version together. The
 * heartbeat, the reads and the deletes are plain statements that leave the version number alone. A
 * database that has already applied the migration keeps the texts and functions it was given, so
 * an edit here reaches it only through a further migration.
 */
namespace Holdem.Server.Tables.Cluster;

/// <summary>
/// The tables and stored queries Orleans' ADO.NET clustering reads on PostgreSQL: a version row
/// per cluster, one row per silo, and the query texts the provider looks up by key in
/// <c>OrleansQuery</c> and runs with its own parameters (<c>@DeploymentId</c> is the cluster id, a
/// silo is <c>@Address</c>, <c>@Port</c>, <c>@Generation</c>). A change of membership checks the
/// version the silo read and moves it on in the same transaction, under the version row's lock,
/// so two silos never both win one version.
/// </summary>
internal static class OrleansMembershipSchema
{
    /// <summary>
    /// The version row must exist before a silo can join: it starts at 0, and without it the insert
    /// function returns false. If two silos both read version 7, the first locks the row, writes
    /// its member and sets 8; the second waits, no longer finds 7 and gets false, so it must read
    /// again. A member that already exists on insert, or is missing on update, also gives false and
    /// leaves the version at 7. The LEFT JOINs still return the version, with null member columns,
    /// when no silo matches. Members are deleted before the version row because they reference it.
    /// </summary>
    public const string Create = """
        CREATE TABLE orleansquery (
            querykey varchar(64) NOT NULL PRIMARY KEY,
            querytext text NOT NULL
        );

        CREATE TABLE orleansmembershipversiontable (
            deploymentid varchar(150) NOT NULL PRIMARY KEY,
            timestamp timestamptz NOT NULL DEFAULT now(),
            version integer NOT NULL DEFAULT 0
        );

        CREATE TABLE orleansmembershiptable (
            deploymentid varchar(150) NOT NULL REFERENCES orleansmembershipversiontable (deploymentid),
            address varchar(45) NOT NULL,
            port integer NOT NULL,
            generation integer NOT NULL,
            siloname varchar(150) NOT NULL,
            hostname varchar(150) NOT NULL,
            status integer NOT NULL,
            proxyport integer,
            suspecttimes varchar(8000),
            starttime timestamptz NOT NULL,
            iamalivetime timestamptz NOT NULL,
            PRIMARY KEY (deploymentid, address, port, generation)
        );

        CREATE FUNCTION holdem_membership_insert(
            cluster text, silo_address text, silo_port integer, silo_generation integer, silo_name text, host_name text,
            silo_status integer, proxy_port integer, started timestamptz, alive timestamptz, read_version integer)
        RETURNS boolean LANGUAGE plpgsql AS $fn$
        BEGIN
            PERFORM 1 FROM orleansmembershipversiontable WHERE deploymentid = cluster AND version = read_version FOR UPDATE;
            IF NOT FOUND THEN RETURN false; END IF;
            INSERT INTO orleansmembershiptable (deploymentid, address, port, generation, siloname, hostname, status, proxyport, starttime, iamalivetime)
            VALUES (cluster, silo_address, silo_port, silo_generation, silo_name, host_name, silo_status, proxy_port, started, alive)
            ON CONFLICT DO NOTHING;
            IF NOT FOUND THEN RETURN false; END IF;
            UPDATE orleansmembershipversiontable SET version = version + 1, timestamp = now() WHERE deploymentid = cluster;
            RETURN true;
        END
        $fn$;

        CREATE FUNCTION holdem_membership_update(
            cluster text, silo_address text, silo_port integer, silo_generation integer,
            alive timestamptz, silo_status integer, suspects text, read_version integer)
        RETURNS boolean LANGUAGE plpgsql AS $fn$
        BEGIN
            PERFORM 1 FROM orleansmembershipversiontable WHERE deploymentid = cluster AND version = read_version FOR UPDATE;
            IF NOT FOUND THEN RETURN false; END IF;
            UPDATE orleansmembershiptable SET iamalivetime = alive, status = silo_status, suspecttimes = suspects
            WHERE deploymentid = cluster AND address = silo_address AND port = silo_port AND generation = silo_generation;
            IF NOT FOUND THEN RETURN false; END IF;
            UPDATE orleansmembershipversiontable SET version = version + 1, timestamp = now() WHERE deploymentid = cluster;
            RETURN true;
        END
        $fn$;

        INSERT INTO orleansquery (querykey, querytext) VALUES
        ('InsertMembershipVersionKey',
         'WITH made AS (INSERT INTO orleansmembershipversiontable (deploymentid) VALUES (@DeploymentId) ON CONFLICT DO NOTHING RETURNING 1)
          SELECT EXISTS (SELECT 1 FROM made)'),
        ('InsertMembershipKey',
         'SELECT holdem_membership_insert(@DeploymentId, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort,
                 @StartTime, @IAmAliveTime, @Version)'),
        ('UpdateMembershipKey',
         'SELECT holdem_membership_update(@DeploymentId, @Address, @Port, @Generation, @IAmAliveTime, @Status, @SuspectTimes::text, @Version)'),
        ('UpdateIAmAlivetimeKey',
         'UPDATE orleansmembershiptable SET iamalivetime = @IAmAliveTime
          WHERE deploymentid = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation'),
        ('MembershipReadRowKey',
         'SELECT v.version, m.address, m.port, m.generation, m.siloname, m.hostname, m.status, m.proxyport, m.suspecttimes,
                 m.starttime, m.iamalivetime
          FROM orleansmembershipversiontable v
          LEFT JOIN orleansmembershiptable m ON m.deploymentid = v.deploymentid
               AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
          WHERE v.deploymentid = @DeploymentId'),
        ('MembershipReadAllKey',
         'SELECT v.version, m.address, m.port, m.generation, m.siloname, m.hostname, m.status, m.proxyport, m.suspecttimes,
                 m.starttime, m.iamalivetime
          FROM orleansmembershipversiontable v
          LEFT JOIN orleansmembershiptable m ON m.deploymentid = v.deploymentid
          WHERE v.deploymentid = @DeploymentId'),
        ('GatewaysQueryKey',
         'SELECT address, proxyport, generation FROM orleansmembershiptable
          WHERE deploymentid = @DeploymentId AND status = @Status AND proxyport > 0'),
        ('DeleteMembershipTableEntriesKey',
         'DELETE FROM orleansmembershiptable WHERE deploymentid = @DeploymentId;
          DELETE FROM orleansmembershipversiontable WHERE deploymentid = @DeploymentId'),
        ('CleanupDefunctSiloEntriesKey',
         'DELETE FROM orleansmembershiptable
          WHERE deploymentid = @DeploymentId AND iamalivetime < @IAmAliveTime AND status <> 3');
        """;

    /// <summary>
    /// PostgreSQL identifies a function by its argument types, so both lists here must match the
    /// signatures in Create type for type and in order; a parameter added there has to be added
    /// here too. The member table goes before the version table, because its foreign key would
    /// block the other order. The functions could go at any point, since PostgreSQL does not track
    /// the tables used inside a plpgsql body. Nothing says IF EXISTS, so one missing object makes
    /// the whole rollback fail instead of being passed over.
    /// </summary>
    public const string Drop = """
        DROP FUNCTION holdem_membership_update(text, text, integer, integer, timestamptz, integer, text, integer);
        DROP FUNCTION holdem_membership_insert(text, text, integer, integer, text, text, integer, integer, timestamptz, timestamptz, integer);
        DROP TABLE orleansmembershiptable;
        DROP TABLE orleansmembershipversiontable;
        DROP TABLE orleansquery;
        """;
}
