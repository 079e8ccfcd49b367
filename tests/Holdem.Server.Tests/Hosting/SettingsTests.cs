/*
 * Checks settings without starting a server. The first test expects Validate to throw and to name
 * the setting at fault; the second expects DatabaseTarget to tell a PostgreSQL connection string
 * from a SQLite path.
 */
using Holdem.Server.Auth;
using Holdem.Server.Infrastructure;
using Holdem.Server.Wallet;

namespace Holdem.Server.Tests.Hosting;

public sealed class SettingsTests
{
    [Fact]
    public void Settings_the_server_cannot_work_with_stop_it_naming_the_setting()
    {
        Assert.Contains("Wallet:MaxAmount", Assert.Throws<InvalidOperationException>(() => new WalletSettings { MaxAmount = 0 }.Validate()).Message);
        Assert.Contains("Auth:PasswordIterations", Assert.Throws<InvalidOperationException>(() => new AuthSettings { PasswordIterations = 0 }.Validate()).Message);
        Assert.Contains("Auth:SignInWindow", Assert.Throws<InvalidOperationException>(() => new AuthSettings { SignInWindow = TimeSpan.Zero }.Validate()).Message);
        Assert.Contains("Auth:SignInLimitPerName", Assert.Throws<InvalidOperationException>(() => new AuthSettings { SignInLimitPerAddress = 0 }.Validate()).Message);
    }

    [Theory]
    [InlineData("Host=db.example;Database=holdem;Username=u;Password=secret", true)]
    [InlineData("Server=10.0.0.5;Database=holdem", true)]
    [InlineData("{temp}/x.db", false)]
    [InlineData("Data Source={temp}/y.db", false)]
    public void The_db_setting_names_postgresql_by_its_host_and_otherwise_a_sqlite_file(string value, bool postgres)
    {
        // The folder is only named here, not created, so its existence later shows that Parse made
        // it.
        var folder = Path.Combine(Path.GetTempPath(), "holdem-tests", Guid.NewGuid().ToString("N"));
        var target = DatabaseTarget.Parse(value.Replace("{temp}", folder));
        Assert.Equal(postgres, target.IsPostgres);
        // Describe must leave out the password, which the first row contains.
        Assert.DoesNotContain("secret", target.Describe());
        if (postgres)
            Assert.Contains("Maximum Pool Size=30", target.ConnectionString);
        else
        {
            Assert.True(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(target.ConnectionString).DefaultTimeout >= 30);
            Assert.True(Directory.Exists(folder), "the file's folder is made for it");
            // This non-recursive delete throws if the folder holds anything, so it also checks
            // that parsing created no database file.
            Directory.Delete(folder);
        }
    }
}
