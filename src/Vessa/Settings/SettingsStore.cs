namespace Vessa;

/// <summary>
/// Key-value preferences kept in one JSON file, "settings.json" in <see cref="Application.PersistentDataPath"/>.
/// Values are float, int or string; a value reads back only as the kind it was set as (reading an int key
/// with <see cref="GetFloat(string, float)"/> gives the default, no conversion). The file is read on first
/// use and again when the persistent data folder changes. Changes stay in memory until <see cref="Save"/>,
/// or until the app quits. Safe to call from any thread.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, SettingValue> s_values = new(StringComparer.Ordinal);
    private static readonly Action s_onQuitting = OnQuitting;
    // Console lines are written after the lock is released: a console listener may call back in from another thread.
    private static readonly List<(ConsoleChannel Channel, string Message)> s_pendingLog = [];
    private static volatile bool s_hasPendingLog;
    private static string? s_folder;
    private static bool s_dirty;
    private static string? s_saveBlockedReason;

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>True while there are changes that are not on disk.</summary>
    public static bool HasUnsavedChanges
    {
        get
        {
            lock (s_lock)
                return s_dirty;
        }
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue) =>
        TryGet(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) =>
        TryGet(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue) =>
        TryGet(key, out var v) && v.Kind == SettingKind.String ? v.Text! : defaultValue;

    public static void SetFloat(string key, float value) => Put(key, SettingValue.Of(value));

    public static void SetInt(string key, int value) => Put(key, SettingValue.Of(value));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, SettingValue.Of(value));
    }

    public static bool HasKey(string key) => TryGet(key, out _);

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            if (s_values.Remove(key))
                MarkDirty();
        }
        FlushLog();
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            s_values.Clear();
            MarkDirty();
        }
        FlushLog();
    }

    /// <summary>
    /// Writes unsaved changes to disk atomically. Returns false, logs an error and keeps the changes when the
    /// file can't be written; the file on disk is then left as it was.
    /// </summary>
    public static bool Save()
    {
        bool saved;
        lock (s_lock)
        {
            EnsureLoaded();
            saved = SaveLocked();
        }
        FlushLog();
        return saved;
    }

    /// <summary>Drops unsaved changes and reads the file again.</summary>
    public static void Reload()
    {
        lock (s_lock)
        {
            s_folder = null;
            EnsureLoaded();
        }
        FlushLog();
    }

    /// <summary>Forgets everything in memory, unsaved changes included; the next use reads the file again.</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_values.Clear();
            s_folder = null;
            s_dirty = false;
            s_saveBlockedReason = null;
            Application.Quitting -= s_onQuitting;
        }
    }

    private static bool TryGet(string key, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool found;
        lock (s_lock)
        {
            EnsureLoaded();
            found = s_values.TryGetValue(key, out value);
        }
        FlushLog();
        return found;
    }

    private static void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            s_values[key] = value;
            MarkDirty();
        }
        FlushLog();
    }

    private static void EnsureLoaded()
    {
        var folder = Application.PersistentDataPath;
        if (s_folder == folder)
            return;
        if (s_folder is not null && s_dirty)
        {
            // The changes were made for the old folder; they go there rather than being dropped.
            QueueLog(ConsoleChannel.Warning, $"The persistent data folder changed to '{folder}' with unsaved settings; saving them in '{s_folder}' first.");
            SaveLocked();
        }
        Load(folder);
    }

    private static void Load(string folder)
    {
        s_values.Clear();
        s_folder = folder;
        s_dirty = false;
        s_saveBlockedReason = null;
        Application.Quitting -= s_onQuitting;

        var path = Path.Combine(folder, FileName);
        try
        {
            SettingsFile.Read(path, s_values);
        }
        catch (InvalidDataException e)
        {
            s_values.Clear();
            KeepAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_values.Clear();
            s_saveBlockedReason = $"'{path}' could not be read";
            QueueLog(ConsoleChannel.Error, $"Settings file '{path}' could not be read ({e.Message}); starting with empty settings, and they won't be saved over it.");
        }
    }

    private static void KeepAside(string path, string problem)
    {
        try
        {
            var aside = SettingsFile.MoveAside(path);
            QueueLog(ConsoleChannel.Error, $"Settings file '{path}' is corrupt ({problem}); kept it as '{aside}' and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_saveBlockedReason = $"the corrupt '{path}' could not be kept aside";
            QueueLog(ConsoleChannel.Error, $"Settings file '{path}' is corrupt ({problem}) and could not be kept aside ({e.Message}); starting with empty settings, and they won't be saved over it.");
        }
    }

    private static bool SaveLocked()
    {
        if (!s_dirty)
            return true;
        var path = Path.Combine(s_folder!, FileName);
        if (s_saveBlockedReason is not null)
        {
            QueueLog(ConsoleChannel.Error, $"Settings not saved to '{path}': {s_saveBlockedReason}.");
            return false;
        }
        try
        {
            SettingsFile.Write(path, s_values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QueueLog(ConsoleChannel.Error, $"Settings not saved to '{path}': {e.Message}");
            return false;
        }
        s_dirty = false;
        Application.Quitting -= s_onQuitting;
        return true;
    }

    private static void MarkDirty()
    {
        if (s_dirty)
            return;
        s_dirty = true;
        Application.Quitting -= s_onQuitting;
        Application.Quitting += s_onQuitting;
    }

    private static void OnQuitting() => Save();

    private static void QueueLog(ConsoleChannel channel, string message)
    {
        s_pendingLog.Add((channel, message));
        s_hasPendingLog = true;
    }

    private static void FlushLog()
    {
        if (!s_hasPendingLog)
            return;
        (ConsoleChannel Channel, string Message)[] lines;
        lock (s_lock)
        {
            lines = [.. s_pendingLog];
            s_pendingLog.Clear();
            s_hasPendingLog = false;
        }
        foreach (var (channel, message) in lines)
            EngineConsole.Write(channel, message);
    }
}
