using Holdem.Engine;
using Holdem.Engine.Services;

namespace Holdem.Platform;

/// <summary>
/// A runtime's device services and service clients. The desktop installs the real ones
/// (<see cref="InstallDesktop"/>); a headless runtime that installs nothing gets stand-ins on first
/// use: always reachable, URLs recorded, the executable's version, frame-rate values recorded.
/// </summary>
public static class DeviceServices
{
    /// <summary>The origin used when neither the desktop nor the stored settings name a backend.</summary>
    public const string FallbackOrigin = "http://127.0.0.1:5080";

    public static IReachability Reachability(Runtime runtime) => GetOrAdd<IReachability>(runtime, () => new FixedReachability(true));

    /// <summary>True when the device reports any kind of reachability.</summary>
    public static bool IsInternetAvailable(Runtime runtime) => Reachability(runtime).Reachability != NetworkReachability.NotReachable;

    public static IUrlOpener UrlOpener(Runtime runtime) => GetOrAdd<IUrlOpener>(runtime, () => new RecordingUrlOpener());

    public static IAppVersion AppVersion(Runtime runtime) => GetOrAdd<IAppVersion>(runtime, () => new AssemblyAppVersion());

    public static IFrameRateControl FrameRate(Runtime runtime) => GetOrAdd<IFrameRateControl>(runtime, () => new RecordingFrameRateControl());

    public static IClipboard Clipboard(Runtime runtime) => GetOrAdd<IClipboard>(runtime, () => new MemoryClipboard());

    /// <summary>The backend link; without one installed, the stored "BackendOrigin" setting (or the fallback origin) names it.</summary>
    public static BackendConnection Backend(Runtime runtime) => GetOrAdd(runtime, () =>
    {
        var text = runtime.Settings.GetString(BackendConnection.OriginSettingKey, "");
        if (!Uri.TryCreate(text, UriKind.Absolute, out var origin) || (origin.Scheme != Uri.UriSchemeHttp && origin.Scheme != Uri.UriSchemeHttps))
            origin = new Uri(FallbackOrigin);
        return new BackendConnection(origin);
    });

    public static AuthenticationClient Authentication(Runtime runtime) =>
        GetOrAdd(runtime, () => new AuthenticationClient(Backend(runtime), runtime.Credentials));

    /// <summary>The wallet of the runtime's backend.</summary>
    public static WalletClient Wallet(Runtime runtime) => Bound(runtime, backend => new WalletClient(backend), c => c.Backend);

    /// <summary>The players root of the runtime's backend.</summary>
    public static PlayerClient Players(Runtime runtime) => Bound(runtime, backend => new PlayerClient(backend), c => c.Backend);

    /// <summary>The relay service of the runtime's backend.</summary>
    public static RelayServiceClient Relay(Runtime runtime) => GetOrAdd(runtime, () => new RelayServiceClient(Backend(runtime)));

    /// <summary>
    /// Points a runtime at a backend: a fresh connection and sign-in client for that origin. With
    /// <paramref name="probeReachability"/> the device counts as online exactly while the backend
    /// answers its health endpoint (a background probe); the probe is returned so its owner can stop it.
    /// </summary>
    public static BackendReachability? UseBackend(Runtime runtime, Uri origin, bool probeReachability)
    {
        var backend = new BackendConnection(origin);
        runtime.Services.Set(backend);
        runtime.Services.Set(new AuthenticationClient(backend, runtime.Credentials));
        runtime.Services.Set(new RelayServiceClient(backend));
        if (!probeReachability) return null;
        var probe = new BackendReachability(new Uri(backend.Url(BackendConnection.HealthPath))).Start();
        runtime.Services.Set<IReachability>(probe);
        return probe;
    }

    /// <summary>
    /// The desktop's services: the backend at <paramref name="origin"/> with reachability probed,
    /// the system URL opener and the executable's version. The window sets the clipboard and the frame rate.
    /// </summary>
    public static BackendReachability InstallDesktop(Runtime runtime, Uri origin)
    {
        runtime.Services.Set<IUrlOpener>(new SystemUrlOpener());
        runtime.Services.Set<IAppVersion>(new AssemblyAppVersion());
        return UseBackend(runtime, origin, probeReachability: true)!;
    }

    /// <summary>The address of the update document: the stored setting, or the one the backend serves.</summary>
    public static string UpdateDocumentUrl(Runtime runtime)
    {
        var configured = runtime.Settings.GetString(BackendConnection.UpdateUrlSettingKey, "");
        return string.IsNullOrWhiteSpace(configured) ? Backend(runtime).Url(BackendConnection.DefaultUpdatePath) : configured.Trim();
    }

    /// <summary>The runtime's client of type <typeparamref name="T"/> for its current backend: one made
    /// for a backend since replaced is made again, so no call goes to an origin the runtime left.</summary>
    private static T Bound<T>(Runtime runtime, Func<BackendConnection, T> create, Func<T, BackendConnection> backendOf) where T : class
    {
        var backend = Backend(runtime);
        var existing = runtime.Services.TryGet<T>();
        if (existing != null && backendOf(existing) == backend) return existing;
        var made = create(backend);
        runtime.Services.Set(made);
        return made;
    }

    private static T GetOrAdd<T>(Runtime runtime, Func<T> create) where T : class
    {
        var existing = runtime.Services.TryGet<T>();
        if (existing != null) return existing;
        var made = create();
        runtime.Services.Set(made);
        return made;
    }
}
