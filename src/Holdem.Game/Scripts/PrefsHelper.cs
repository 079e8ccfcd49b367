using Holdem.Engine;

namespace Holdem.Game;

/// <summary>
/// The game's stored settings, read and written through the current runtime. Every write is saved at
/// once. The password kept for automatic sign-in never lives here: it sits in the protected
/// credential store (<see cref="SetPassword"/>).
/// </summary>
public static class PrefsHelper
{
    /// <summary>The protected credential entry that holds the password.</summary>
    public const string PasswordEntry = "Password";

    private static Engine.Storage.Settings Settings => Runtime.Required.Settings;

    public static void SetInt(string key, int value) => Settings.SetInt(key, value);

    public static void SetFloat(string key, float value) => Settings.SetFloat(key, value);

    public static void SetString(string key, string value) => Settings.SetString(key, value ?? "");

    /// <summary>Stores 1 for true and 0 for false, as an int.</summary>
    public static void SetBool(string key, bool value) => Settings.SetInt(key, value ? 1 : 0);

    public static int GetInt(string key, int defaultValue = 0) => Settings.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Settings.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Settings.GetString(key, defaultValue);

    /// <summary>Whether the stored int (or the default as 1 or 0) equals 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => Settings.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static bool HasKey(string key) => Settings.HasKey(key);

    /// <summary>Keeps the password in the protected credential store, never in the plain settings.</summary>
    public static void SetPassword(string password) => Runtime.Required.Credentials.Set(PasswordEntry, password);

    /// <summary>The stored password, or null when none is kept.</summary>
    public static string? GetPassword() => Runtime.Required.Credentials.Get(PasswordEntry);

    public static bool HasPassword() => Runtime.Required.Credentials.Has(PasswordEntry);
}
