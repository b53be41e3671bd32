using System.Net.NetworkInformation;

namespace Vessa;

/// <summary>Application services: data folders, platform, frame rate, sleep, reachability, quit, pause and low memory.</summary>
public static class Application
{
    private static string? s_persistentDataPath;
    private static string? s_packageDataPath;
    private static string? s_dataPath;

    /// <summary>The product name, used for the default persistent data folder.</summary>
    public static string ProductName { get; set; } = "Vessa";

    /// <summary>Writable per-user folder that survives runs: set by the program, else under the user's data folder.</summary>
    public static string PersistentDataPath
    {
        get => s_persistentDataPath ??= DefaultPersistentDataPath();
        set => s_persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>Read-only content that ships with the app.</summary>
    public static string PackageDataPath
    {
        get => s_packageDataPath ??= Path.Combine(AppContext.BaseDirectory, "package");
        set => s_packageDataPath = Path.GetFullPath(value);
    }

    /// <summary>The folder of the app's own files.</summary>
    public static string DataPath
    {
        get => s_dataPath ??= AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        set => s_dataPath = Path.GetFullPath(value);
    }

    public static AppPlatform Platform { get; set; } = DetectPlatform();

    public static string PlatformName => Platform.ToString();

    public static bool IsMobilePlatform => Platform is AppPlatform.Android or AppPlatform.IPhone;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>When set, the host keeps the screen from sleeping.</summary>
    public static bool ScreenNeverSleeps { get; set; }

    /// <summary>A fixed answer for <see cref="InternetReachability"/>, for tests; null asks the system.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    public static NetworkReachability InternetReachability => ReachabilityOverride ?? DetectReachability();

    public static bool IsPaused { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>Raised once when quitting is requested.</summary>
    public static event Action? Quitting;

    /// <summary>Raised when the system reports that memory runs low.</summary>
    public static event Action? LowMemory;

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        ExitCode = exitCode;
        Quitting?.Invoke();
    }

    /// <summary>Pauses (true) or resumes (false) the app; behaviours hear of each change once.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        Engine.BroadcastAppPause(paused);
    }

    /// <summary>Focus loss pauses the app and focus gain resumes it, as on a phone.</summary>
    public static void SetFocused(bool focused)
    {
        IsFocused = focused;
        SetPaused(!focused);
    }

    public static void RaiseLowMemory() => LowMemory?.Invoke();

    public static void Reset()
    {
        s_persistentDataPath = null;
        s_packageDataPath = null;
        s_dataPath = null;
        Platform = DetectPlatform();
        TargetFrameRate = -1;
        ScreenNeverSleeps = false;
        ReachabilityOverride = null;
        IsPaused = false;
        IsFocused = true;
        QuitRequested = false;
        ExitCode = 0;
        Quitting = null;
        LowMemory = null;
    }

    private static string DefaultPersistentDataPath()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Path.GetTempPath(), "vessa-data");
        return Path.Combine(baseDir, ProductName);
    }

    private static AppPlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? AppPlatform.Windows
        : OperatingSystem.IsMacOS() ? AppPlatform.MacOS
        : OperatingSystem.IsAndroid() ? AppPlatform.Android
        : OperatingSystem.IsIOS() ? AppPlatform.IPhone
        : AppPlatform.Linux;

    private static NetworkReachability DetectReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up
                    || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                    continue;
                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    if (!System.Net.IPAddress.IsLoopback(address.Address) && !address.Address.IsIPv6LinkLocal)
                        return nic.NetworkInterfaceType == NetworkInterfaceType.Wwanpp || nic.NetworkInterfaceType == NetworkInterfaceType.Wwanpp2
                            ? NetworkReachability.ReachableViaCarrierDataNetwork
                            : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        catch (PlatformNotSupportedException)
        {
        }
        return NetworkReachability.NotReachable;
    }
}
