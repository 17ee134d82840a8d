using Velmora.Platform.Device;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Hosting;

/// <summary>
/// The engine services of one game host, composed from its <see cref="GameHostOptions"/>. The game's
/// static call sites (<see cref="AdMediation.Current"/>, <see cref="SdkServices.Analytics"/>,
/// <see cref="Device.Device.Clock"/>, <see cref="Preferences.Current"/>, ...) forward here, so a new host is a
/// fresh world. Before any host exists, a world of defaults answers.
/// </summary>
public sealed class HostServices
{
    private static HostServices? fallback;

    private readonly GameHostOptions options;
    private IAdMediation? ads;
    private string? dataFolder;
    private string? eventLogPath;
    private bool eventLogChosen;
    private BuildConfig? buildConfig;
    private PreferenceFile? preferences;
    private FolderLock? claim;

    internal HostServices(GameHostOptions options, IClock clock)
    {
        this.options = options;
        Clock = clock;
        ResourcesRoot = Path.GetFullPath(options.ResourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "resources"));
        UiCulture = options.Language is { Length: > 0 } lang ? lang : UserLanguage.Current();
        Version = options.Version ?? ApplicationInfo.BuiltVersion;
        MouseIsFirstFinger = options.MouseIsFirstFinger;
        JavaBridge = options.JavaBridge;
        SplashFinished = options.SplashFinished;
        LogEnabled = options.LogEnabled;
        buildConfig = options.BuildConfig;
        var local = options.LocalServices;
        Analytics = options.Analytics ?? (local ? new LocalAnalytics() : SdkServices.NoReports);
        Social = options.Social ?? (local ? new LocalSocial() : SdkServices.NoReports);
        eventLogChosen = !local;
        Schema = new StoreSchema(options.Stored);
    }

    /// <summary>The services of the running host, or the defaults while none runs.</summary>
    public static HostServices Current => GameHost.Active?.Services ?? (fallback ??= new HostServices(new GameHostOptions(), new SystemClock()));

    public IAdMediation Ads => ads ??= options.Ads?.Invoke() ?? new LocalAdNetwork(options.AdSettings ?? AdNetworkSettings.Default, options.Seed ?? 0);
    public IAnalytics Analytics { get; }
    public ISocial Social { get; }
    public IJavaBridge? JavaBridge { get; }
    public bool MouseIsFirstFinger { get; }
    public string Version { get; }
    public IClock Clock { get; }
    public string UiCulture { get; }
    public string ResourcesRoot { get; }

    /// <summary>The entries this host's store holds, each declared once.</summary>
    public StoreSchema Schema { get; }

    /// <summary>Set by the host once the start-up splash has finished showing.</summary>
    public bool SplashFinished { get; set; }

    /// <summary>The game's debug switch (<see cref="Core.Log.Enabled"/>).</summary>
    public bool LogEnabled { get; set; }

    /// <summary>The data folder, resolved and checked on first use; <see cref="DataFolderException"/> names a bad one.</summary>
    public string DataFolder => dataFolder ??= Device.DataFolder.Resolve(options.DataFolder);

    /// <summary>events.jsonl in the data folder when the local services record, else null.</summary>
    public string? EventLogPath
    {
        get
        {
            if (!eventLogChosen)
            {
                eventLogPath = Path.Combine(DataFolder, EventLog.FileName);
                eventLogChosen = true;
            }
            return eventLogPath;
        }
    }

    /// <summary>Whether writing the event log has failed once (it is said once, not on every event).</summary>
    internal bool EventLogFaulted { get; set; }

    /// <summary>The build's configuration, read and checked on first use; <see cref="BuildConfigException"/> names a bad field.</summary>
    public BuildConfig BuildConfig => buildConfig ??= BuildConfig.Load(Environment.GetEnvironmentVariable);

    /// <summary>
    /// prefs.json in the data folder, opened on first use. Opening claims the folder: a second copy of
    /// the game on the same folder reads the entries and saves nothing (<see cref="Preferences.HeldElsewhere"/>).
    /// </summary>
    public PreferenceFile Preferences => preferences ??= OpenClaimed(Path.Combine(DataFolder, Storage.Preferences.FileName));

    internal void UseDataFolder(string folder)
    {
        dataFolder = Device.DataFolder.Resolve(folder);
        preferences = null;
        Release();
        if (options.LocalServices) eventLogChosen = false;
    }

    internal void UsePreferences(PreferenceFile file) => preferences = file;

    /// <summary>Swaps the ad network mid-run: a test taking the video away after the game saw it.</summary>
    internal IAdMediation SwapAds(IAdMediation network)
    {
        var previous = Ads;
        ads = network;
        return previous;
    }

    /// <summary>Lets go of the data folder, so a later host of this process may claim it.</summary>
    internal void Release()
    {
        claim?.Dispose();
        claim = null;
    }

    private PreferenceFile OpenClaimed(string path)
    {
        var claimed = Claim(path);
        // Temporary files of a process that died mid-save; only the folder's holder may remove them.
        if (claimed) AtomicFile.DeleteLeftovers(path);
        var file = PreferenceFile.Open(path);
        file.KnownNames = () => Schema.Entries.SelectMany(e => new[] { e.Key, EncryptedPrefs.StoredName(e.Key) });
        if (!claimed) file.KeepUnsaved(Storage.Preferences.HeldElsewhere);
        else file.BeforeSave = () => StillClaimed(path);
        return file;
    }

    /// <summary>
    /// Before each save: the folder at the path must still be the one this session locked. One deleted
    /// or replaced under the running game is locked afresh (a save recreates it), unless another copy
    /// of the game holds it by now: then this session saves nothing more, so two copies never both
    /// save to one path. Null when the save may go ahead, else why not.
    /// </summary>
    private string? StillClaimed(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (claim == null || claim.Holds(folder)) return null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save itself will fail and say why.
            return null;
        }
        var again = FolderLock.TryAcquire(folder);
        if (again == null)
        {
            Core.Log.Fault($"preferences: the data folder {folder} was deleted or replaced while the game ran, and {Storage.Preferences.HeldElsewhere} now; this session saves nothing more, and keeps its progress only until it ends");
            return Storage.Preferences.HeldElsewhere;
        }
        claim.Dispose();
        claim = again;
        Core.Log.Fault($"preferences: the data folder {folder} was deleted or replaced while the game ran; the game holds the new one and saves there");
        return null;
    }

    // The folder's lock; false only when someone else holds it.
    private bool Claim(string path)
    {
        Release();
        var folder = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing can be told about other copies here; the saves report their own failures.
            return true;
        }
        claim = FolderLock.TryAcquire(folder);
        return claim != null;
    }
}
