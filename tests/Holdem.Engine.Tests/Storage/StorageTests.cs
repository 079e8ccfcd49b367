/*
 * Checks that settings and credentials survive on disk and that damaged files do not stop the
 * program. Most checks write through one store and read through a new one on the same directory,
 * so a value held only in memory would not pass. The directory is removed after each test by
 * Dispose.
 */
using Holdem.Engine.Storage;

namespace Holdem.Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the new Guid gives each test its
    /// own directory. Nothing creates it here, hence the existence check in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "holdem-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Settings_are_written_at_once_and_read_back_by_type()
    {
        var s = new Settings(dir);
        s.SetString("Username", "ann");
        s.SetInt("TargetFPS", 60);
        s.SetFloat("Volume", 0.35f);
        Assert.True(File.Exists(s.FilePath));

        // No save call comes before this, so the setters themselves must have written the file.
        var again = new Settings(dir);
        Assert.Equal("ann", again.GetString("Username"));
        Assert.Equal(60, again.GetInt("TargetFPS"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.Equal(7, again.GetInt("Username", 7)); // a value of another type reads as the default
        Assert.Equal("none", again.GetString("Missing", "none"));
        again.DeleteKey("Username");
        // A third instance shows that the deletion was written to disk as well.
        Assert.False(new Settings(dir).HasKey("Username"));
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_the_defaults_apply()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ not json");
        var s = new Settings(dir);
        Assert.Equal("", s.GetString("Username"));
        Assert.True(File.Exists(Path.Combine(dir, "settings.json.damaged")));
    }

    [Fact]
    public void Credentials_are_encrypted_in_an_owner_only_file()
    {
        var store = new CredentialStore(dir);
        store.Set("Password", "hunter2-very-secret");
        var bytes = File.ReadAllBytes(store.FilePath!);
        Assert.DoesNotContain("hunter2", System.Text.Encoding.UTF8.GetString(bytes));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the comparison is exact, so
        // any extra group or other permission fails the test.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath!));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "credentials.key")));
        }
        Assert.Equal("hunter2-very-secret", new CredentialStore(dir).Get("Password"));
        Assert.DoesNotContain("hunter2", store.ToString());

        store.Delete("Password");
        Assert.Null(new CredentialStore(dir).Get("Password"));
    }

    [Fact]
    public void A_tampered_credential_file_is_forgotten_not_fatal()
    {
        var store = new CredentialStore(dir);
        store.Set("Password", "pw");
        var path = store.FilePath!;
        var bytes = File.ReadAllBytes(path);
        // XOR with 0xFF inverts every bit, so the last byte is certain to change whatever it was.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        // The damaged file reads as if no password were stored: null, with no exception.
        Assert.Null(new CredentialStore(dir).Get("Password"));
    }
}
