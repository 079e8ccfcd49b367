/*
 * Turns the one database setting into the server's data-access services. The provider is chosen
 * once, at registration, and both branches end in a factory for the same base context, so
 * consumers need not know which database is behind it.
 */
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

public static class DatabaseServices
{
    /// <summary>Registers the database of the <c>Db</c> setting: <see cref="IDbContextFactory{HoldemDbContext}"/>
    /// (one short-lived context per unit of work) and a scoped <see cref="HoldemDbContext"/>.</summary>
    public static IServiceCollection AddHoldemDatabase(this IServiceCollection services, IConfiguration configuration)
    {
        // Parsed while services are being registered, so a connection string the parser rejects
        // stops start-up here; a null or blank setting gives the default SQLite file.
        var target = DatabaseTarget.Parse(configuration[DatabaseTarget.SettingKey]);
        services.AddSingleton(target);
        if (target.IsPostgres)
        {
            services.AddPooledDbContextFactory<PostgresHoldemDbContext>(o => o.UseNpgsql(target.ConnectionString));
            services.AddSingleton<IDbContextFactory<HoldemDbContext>>(sp =>
                new HoldemDbFactory<PostgresHoldemDbContext>(sp.GetRequiredService<IDbContextFactory<PostgresHoldemDbContext>>()));
        }
        else
        {
            services.AddPooledDbContextFactory<SqliteHoldemDbContext>(o => o.UseSqlite(target.ConnectionString));
            services.AddSingleton<IDbContextFactory<HoldemDbContext>>(sp =>
                new HoldemDbFactory<SqliteHoldemDbContext>(sp.GetRequiredService<IDbContextFactory<SqliteHoldemDbContext>>()));
        }
        // The scope owns this context and disposes it when it ends, so singletons must take the
        // factory instead.
        services.AddScoped(sp => sp.GetRequiredService<IDbContextFactory<HoldemDbContext>>().CreateDbContext());
        // Must be a singleton: its queue and semaphore line up SQLite writers only when callers
        // share one instance.
        services.AddSingleton<DatabaseWork>();
        services.AddSingleton<DatabaseOutage>();
        return services;
    }
}
