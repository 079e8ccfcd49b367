/*
 * Holds secrets in a dictionary and mirrors it to an encrypted file. The constructor loads that
 * file once; from then on reads come from memory, and a change rewrites the whole file before the
 * call returns. Public operations on the dictionary take the gate, so the private save step relies
 * on its caller holding it. With a null directory both paths stay null and nothing touches the
 * disk.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Holdem.Engine.Storage;

/// <summary>
/// The protected credential store: secrets kept encrypted (AES-GCM) in an owner-only file of the
/// data folder, the key in a second owner-only file. Values are never logged.
/// </summary>
public sealed class CredentialStore
{
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);
    private readonly string? file;
    private readonly string? keyFile;
    private readonly object gate = new();

    public CredentialStore(string? dataDirectory)
    {
        if (dataDirectory == null) return;
        file = Path.Combine(dataDirectory, "credentials.bin");
        keyFile = Path.Combine(dataDirectory, "credentials.key");
        Load();
    }

    public string? FilePath => file;

    public bool Has(string key)
    {
        lock (gate) return secrets.ContainsKey(key);
    }

    public string? Get(string key)
    {
        lock (gate) return secrets.TryGetValue(key, out var v) ? v : null;
    }

    public void Set(string key, string secret)
    {
        lock (gate)
        {
            secrets[key] = secret;
            Save();
        }
    }

    public void Delete(string key)
    {
        lock (gate)
        {
            if (secrets.Remove(key)) Save();
        }
    }

    /// <summary>
    /// Runs only from the constructor, before the store can be shared, so it takes no lock. Both
    /// files must exist, since the data cannot be decrypted without its key.
    /// </summary>
    private void Load()
    {
        if (file == null || !File.Exists(file) || !File.Exists(keyFile)) return;
        try
        {
            var key = File.ReadAllBytes(keyFile!);
            var blob = File.ReadAllBytes(file);
            // The layout is a 12-byte nonce, a 16-byte tag, then the ciphertext, so a 40-byte file
            // carries 12 encrypted bytes. It must match the offsets used when saving.
            if (blob.Length < 28) return;
            var nonce = blob.AsSpan(0, 12);
            var tag = blob.AsSpan(12, 16);
            var cipher = blob.AsSpan(28);
            var plain = new byte[cipher.Length];
            using var aes = new AesGcm(key, 16);
            // Checks the tag as well as decrypting: a changed file or a different key throws, and
            // the store starts empty.
            aes.Decrypt(nonce, cipher, tag, plain);
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(plain);
            if (stored != null)
                foreach (var (k, v) in stored) secrets[k] = v;
        }
        catch (Exception ex) when (ex is CryptographicException or JsonException or IOException)
        {
            // Unreadable credentials are forgotten; the player signs in again.
            secrets.Clear();
        }
    }

    private void Save()
    {
        if (file == null || keyFile == null) return;
        var dir = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(dir);
        byte[] key;
        // The key is created once and then reused; replacing it would make the existing data file
        // unreadable.
        if (File.Exists(keyFile)) key = File.ReadAllBytes(keyFile);
        else
        {
            key = RandomNumberGenerator.GetBytes(32);
            WriteOwnerOnly(keyFile, key);
        }
        var plain = JsonSerializer.SerializeToUtf8Bytes(secrets);
        // AES-GCM must not repeat a nonce under the same key, so each save draws a new one.
        var nonce = RandomNumberGenerator.GetBytes(12);
        var tag = new byte[16];
        var cipher = new byte[plain.Length];
        using (var aes = new AesGcm(key, 16)) aes.Encrypt(nonce, plain, cipher, tag);
        var blob = new byte[28 + cipher.Length];
        nonce.CopyTo(blob, 0);
        tag.CopyTo(blob, 12);
        cipher.CopyTo(blob, 28);
        WriteOwnerOnly(file, blob);
        CryptographicOperations.ZeroMemory(plain);
    }

    private static void WriteOwnerOnly(string path, byte[] content)
    {
        // Writing beside the target and then moving keeps a half-written file from replacing the
        // previous one.
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options)) fs.Write(content);
        // The creation mode applies only to a new file, so a leftover temp file needs its mode set
        // here.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    public override string ToString() => $"CredentialStore({secrets.Count} entries)";
}
