using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Storage;
using Korvalis.Engine.Timing;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

/// <summary>
/// The profile service: owner of the in-memory profile, of the remote configuration tables
/// and of the choices the menus hand to the Game scene. Every profile change is stored in
/// the profile file and, while signed in, written to the one changed child of the cloud record.
/// </summary>
/// <remarks>
/// Runs on the main thread, except the completions of the four start-up reads, which run
/// on a worker thread of the cloud backend: they build their data, publish it, and raise
/// their completion flag last; the main thread looks at the data only after the flag.
/// </remarks>
public sealed partial class AppManager : Singleton<AppManager>
{
    public const string PrefGpgsLogin = "gpgs_login";
    public const string PrefOptionSound = "brick_option_sound";

    private CloudUser? m_User;
    private CloudApp? m_CloudApp;
    private DatabaseReference? m_DatabaseRef;
    private Vector2 m_TouchPos;

    /// <summary>The profile; null until the first load.</summary>
    public UserData? userData;

    private GameSettingData m_Settings = new();
    private DailyBonusData?[] m_DailyBonus = new DailyBonusData?[UserData.DailyBonusDays];
    private Dictionary<int, StoreData> m_StoreData = [];
    private Dictionary<int, SkinData> m_SkinData = [];
    private readonly List<int> m_OwnSkins = [];

    private volatile bool m_LoadSettingComplete;
    private volatile bool m_LoadDBComplete;
    private volatile bool m_LoadDailyBonusComplete;
    private volatile bool m_LoadShopComplete;
    private int m_SelectLevel = -1;

    /// <summary>The signed-in cloud account, or null; its user id names the cloud profile record.</summary>
    public CloudUser? user
    {
        get => Volatile.Read(ref m_User);
        set => Volatile.Write(ref m_User, value);
    }

    public bool LoadSettingComplete => m_LoadSettingComplete;

    public bool LoadDBComplete => m_LoadDBComplete;

    public bool LoadDailyBonusComplete => m_LoadDailyBonusComplete;

    public bool LoadShopComplete => m_LoadShopComplete;

    /// <summary>The kind of level the next Game scene plays.</summary>
    public LevelType SelectLevelType { get; set; }

    /// <summary>The highest normal level the player may play: cleared levels + 1.</summary>
    public int CurrentLevel { get; set; }

    /// <summary>The calendar day (1 to 7) claimable or claimed today; 0 for a profile created in this run.</summary>
    public int DailyCount { get; set; }

    public bool AlreadyGetDailyBonus { get; set; }

    /// <summary>When true, the event level drops no items.</summary>
    public bool EventNoCash { get; set; }

    /// <summary>The key of the profile file: 24 ASCII characters from the build settings.</summary>
    public static string CryptDataKey => BuildSettings.GetCipherKey("CryptDataKey");

    public int Cash => userData?.cash ?? 0;

    public int Gold => userData?.gold ?? 0;

    public int UsingBall => userData?.useBall ?? UserData.DefaultBall;

    public int UsingBar => userData?.useBar ?? UserData.DefaultBar;

    public override void Init()
    {
        base.Init();
        Time.TargetFrameRate = Time.FramesPerSecond;
        Screen.NeverSleep = true;
        Screen.MultiTouchEnabled = false;
        CurrentLevel = 1;
        SelectLevelType = LevelType.None;
        m_LoadSettingComplete = false;
        m_LoadDBComplete = false;
        m_LoadDailyBonusComplete = false;
        m_LoadShopComplete = false;
        CloudDatabaseInit();
        m_CloudApp!.Messaging.TokenReceived += token => OnTokenReceived(m_CloudApp.Messaging, token);
        m_CloudApp.Messaging.MessageReceived += message => OnMessageReceived(m_CloudApp.Messaging, message);
    }

    /// <summary>The world position of the last pointer press.</summary>
    public Vector2 GetLastTouchPos() => m_TouchPos;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0))
            return;
        var screen = new Vector3(Input.MousePosition, 0f);
        var world = Camera.Main is { } camera ? camera.ScreenToWorldPoint(screen) : screen;
        m_TouchPos = new Vector2(world.X, world.Y);
    }

    public void SelectLevel(int level) => m_SelectLevel = level;

    public int GetSelectLevel() => m_SelectLevel;

    /// <summary>The stars recorded for normal level <paramref name="level"/> (from 1), 0 when not cleared.</summary>
    public int GetStarCount(int level)
    {
        var levels = userData?.clearLevels;
        return levels is not null && levels.Count >= level ? levels[level - 1] : 0;
    }

    public int GetOpenLevel() => m_Settings.openLevel;

    public int GetClearRewardGold() => m_Settings.levelClearGold;

    public int GetRewardAdsCash() => m_Settings.adsRewardCash;

    /// <summary>The gold price of a retry when <paramref name="count"/> retries were already paid for in this play.</summary>
    public int GetRetryGold(int count)
    {
        var steps = m_Settings.playGoldStep;
        return steps[Math.Clamp(count, 0, steps.Length - 1)];
    }

    public void SetEnableGPGSLogin(bool isEnable) => PlayerPrefs.SetInt(PrefGpgsLogin, isEnable ? 1 : 0);

    public bool IsGPGSLogin() => PlayerPrefs.GetInt(PrefGpgsLogin, 0) != 0;

    public void SetOptionSound(bool isEnable) => PlayerPrefs.SetInt(PrefOptionSound, isEnable ? 1 : 0);

    public bool GetOptionSound() => PlayerPrefs.GetInt(PrefOptionSound, 1) == 1;

    /// <summary>The push service gave this device a token; the token itself is not logged.</summary>
    public void OnTokenReceived(object? sender, string token) => Log.Info("Received Registration Token: ");

    public void OnMessageReceived(object? sender, CloudMessage e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log.Info("Received a new message from: " + e.From);
    }
}
