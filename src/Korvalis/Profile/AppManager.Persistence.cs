using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Storage;
using Korvalis.Platform;
using Korvalis.Platform.Cloud;
using Korvalis.Engine.Scenes;
using Korvalis.Platform.GamesService;
using Korvalis.Platform.Remote;
using Korvalis.Scenes;
using Korvalis.UI;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    public const string UserDataKey = "user_data";

    /// <summary>What the menu tells the player once after a damaged profile file was set aside.</summary>
    public const string ProfileResetNotice = "Your saved progress could not be read, so a new profile was started. The damaged file was kept.";

    /// <summary>What the player is told once when the profile file is there but cannot be read.</summary>
    public const string UnreadableProfileNotice = "Your saved progress cannot be read right now. This game is played on a new profile that is not saved, and your saved progress is left as it is; the game tries to read it again at the next start.";

    /// <summary>What the player is told once when the profile file cannot be written.</summary>
    public const string ProgressNotSavedNotice = "Your progress is not being saved: the profile file cannot be written. Free some disk space or check the data folder; the game plays on.";

    private readonly ConcurrentQueue<string> m_Notices = new();
    private bool m_SavesHeld;
    private bool m_SaveFailureTold;

    /// <summary>
    /// Takes the next message the player should see once, or null: left for the menu when the
    /// profile could not be read or saved while no menu or game was on the screen.
    /// </summary>
    public string? TakeProfileNotice() => m_Notices.TryDequeue(out var notice) ? notice : null;

    /// <summary>
    /// Whether the profile file is left alone for the rest of this run: it is there but could not
    /// be read, so the profile in play lives in memory only and nothing is written over the file
    /// or to the cloud record.
    /// </summary>
    public bool SavesHeld => m_SavesHeld;

    private DatabaseReference Database => m_DatabaseRef ?? throw new InvalidOperationException("The cloud database is not initialised.");

    /// <summary>Connects to the cloud backend named by the build settings and takes the database's root.</summary>
    public void CloudDatabaseInit()
    {
        ChooseCloudBackend();
        m_CloudApp = CloudApp.DefaultInstance;
        m_CloudApp.DatabaseUrl = BuildSettings.Find("DatabaseUrl");
        m_DatabaseRef = m_CloudApp.Database.RootReference;
    }

    /// <summary>
    /// Points the platform services at the database file, the shipped defaults and the cloud
    /// backend of the build settings. The start-up does this before anything touches a service
    /// (the event scores' proof takes the games service at once), since the cloud backend and the
    /// games service are each made on first use and must be the same backend's.
    /// </summary>
    public static void ChooseCloudBackend()
    {
        string database = BuildSettings.Find(BuildSettings.DatabaseFileNameKey) ?? PlatformOptions.DefaultDatabaseFileName;
        if (!PlatformOptions.IsPlainFileName(database))
        {
            Log.Error("The setting " + BuildSettings.DatabaseFileNameKey + " must be a file name inside the data folder, not '" + database + "'; " + PlatformOptions.DefaultDatabaseFileName + " is used.");
            database = PlatformOptions.DefaultDatabaseFileName;
        }
        PlatformOptions.DatabaseFileName = database;
        PlatformOptions.DefaultsFile = RemoteDefaults.FilePath;
        CloudBackendChoice.Apply(BuildSettings.Find("CloudBackend"), BuildSettings.Find("CloudServerUrl"), BuildSettings.Find("CloudLinkCode"));
    }

    /// <summary>
    /// Loads the profile: from the cloud record while signed in, else from the profile file.
    /// A cloud record that cannot be read or used falls back to the file, so the load always ends.
    /// </summary>
    public void ReadUserData()
    {
        if (IsGPGSLogin())
        {
            Log.Info("ReadUserData");
            m_LoadDBComplete = false;
            var account = user;
            if (account is null)
            {
                Log.Warning("No cloud account is signed in; the profile is read from the device.");
                LoadDataFromFile();
                m_LoadDBComplete = true;
                return;
            }
            _ = ReadCloudProfileAsync(account);
            return;
        }
        LoadDataFromFile();
        m_LoadDBComplete = true;
    }

    /// <summary>
    /// Reads the signed-in player's cloud record. A record that was read but is empty (a new
    /// account) or cannot be used is not left so: the profile comes from the device and is
    /// written up whole, so that the record reads back as that profile. A read that failed
    /// writes nothing up, since the record may hold progress this device never saw: the run
    /// goes on with the device profile and without the cloud account (no cloud writes), and
    /// the next start, still signed in, reads the record again.
    /// </summary>
    private async Task ReadCloudProfileAsync(CloudUser account)
    {
        var snapshot = await CloudRead.WithRetriesAsync(Database.Child("users").Child(account.UserId), "users/id").ConfigureAwait(false);
        bool heal = false;
        if (snapshot is null)
        {
            Log.Warning("The cloud profile could not be loaded; this run plays on the profile of the device and writes nothing to the cloud.");
            user = null;
        }
        else if (!snapshot.HasChildren)
        {
            Log.Info("The cloud holds no profile for this account yet; the device profile is written up.");
            heal = true;
        }
        else
        {
            try
            {
                SetUserInfo(snapshot);
                m_LoadDBComplete = true;
                return;
            }
            catch (FormatException e)
            {
                Log.Warning("The cloud profile holds a value that cannot be read (" + e.Message + "); the device profile is read and written up in its place.");
                heal = true;
            }
        }
        MainThread.Post(() =>
        {
            LoadDataFromFile();
            if (heal)
                SaveUserData(true);
            m_LoadDBComplete = true;
        });
    }

    /// <summary>
    /// Loads the profile file, or creates a new profile with the remote starting Gems and gold.
    /// A file that cannot be decrypted or parsed is moved aside (never overwritten) and a new
    /// profile is started. A file that is there but cannot be read is left alone: the new
    /// profile is kept in memory only (<see cref="SavesHeld"/>), and the next start tries the
    /// file again. The player is told once in either case.
    /// </summary>
    public void LoadDataFromFile()
    {
        Log.Info("LoadDataFromFile()");
        AlreadyGetDailyBonus = false;
        var state = ReadProfileFile(out var loaded);
        if (loaded is not null)
        {
            userData = loaded;
            Log.Info("Userdata load completed from file.");
            CheckDailyCount();
        }
        else
        {
            if (state == ProfileFileState.Damaged)
                SetAsideDamagedProfile();
            userData = UserData.CreateNew();
            DailyCount = 0;
            if (state == ProfileFileState.Unreadable)
            {
                m_SavesHeld = true;
                Log.Warning("A new profile is kept in memory for this run; nothing is written over the profile file.");
                TellPlayer(UnreadableProfileNotice);
            }
            else
            {
                Log.Info("Create new data file.");
            }
            SaveUserData(false);
            var settings = GetGameSetting();
            AddCash(settings.initCash);
            AddGold(settings.initGold);
            SaveUserData(false);
        }
        AddOwnedSkins(userData.ownBall);
        AddOwnedSkins(userData.ownBar);
        CurrentLevel = userData.clearLevels.Count + 1;
    }

    /// <summary>
    /// Copies a cloud profile record into the in-memory profile. A record with an unusable
    /// child is refused whole with an error naming it, and the profile is left as it was.
    /// </summary>
    /// <exception cref="FormatException">A child is missing or does not hold a usable value.</exception>
    public void SetUserInfo(DataSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Log.Info("SetUserInfo()");
        var read = ReadCloudRecord(snapshot);
        var data = userData ??= UserData.CreateEmpty();
        data.cash = read.cash;
        data.gold = read.gold;
        data.noAds = read.noAds;

        Log.Info("load daily bunus info.");
        data.dailyBonus = read.dailyBonus;
        CheckDailyCount();

        Log.Info("load clear level info.");
        data.clearLevels = read.clearLevels;
        CurrentLevel = data.clearLevels.Count + 1;

        Log.Info("load items.");
        data.useBall = read.useBall;
        data.useBar = read.useBar;
        data.ownBall = read.ownBall;
        AddOwnedSkins(data.ownBall);
        data.ownBar = read.ownBar;
        AddOwnedSkins(data.ownBar);

        data.stars = read.stars;
        data.watchAds = read.watchAds;
        data.purchaseCount = read.purchaseCount;

        WriteAccountInfo();
    }

    /// <summary>Whether a cloud profile record holds a whole, readable profile.</summary>
    public static bool IsReadableCloudProfile(DataSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        try
        {
            ReadCloudRecord(snapshot);
            return true;
        }
        catch (FormatException e)
        {
            Log.Warning("The cloud profile record cannot be read: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The profile a cloud record holds; its "clearlevel" list ends at the first missing or zero level.
    /// </summary>
    /// <exception cref="FormatException">A child is missing or does not hold a usable value.</exception>
    private static UserData ReadCloudRecord(DataSnapshot snapshot)
    {
        var read = UserData.CreateEmpty();
        read.cash = IntAt(snapshot, "cash");
        read.gold = IntAt(snapshot, "gold");
        read.noAds = snapshot.Child("purchase_noads").Value is bool noAds ? noAds : throw new FormatException("\"purchase_noads\" is not a boolean.");
        for (int i = 1; i <= UserData.DailyBonusDays; i++)
            read.dailyBonus[i - 1] = IntAt(snapshot, "get_daily/" + Decimal(i));
        var stars = new Dictionary<int, int>();
        foreach (var child in snapshot.Child("clearlevel").Children)
            stars[IntAt(child, null, child.Key)] = IntAt(child, null);
        for (int k = 1; stars.TryGetValue(k, out int count) && count != 0; k++)
            read.clearLevels.Add(count);
        read.useBall = IntAt(snapshot, "use_ball");
        read.useBar = IntAt(snapshot, "use_bar");
        read.ownBall = TextOf(snapshot, "own_ball");
        read.ownBar = TextOf(snapshot, "own_bar");
        if (!OwnedListsParse(read))
            throw new FormatException("\"own_ball\" or \"own_bar\" is not a list of skin ids.");
        read.stars = IntAt(snapshot, "stars");
        read.watchAds = IntAt(snapshot, "watch_ads_count");
        read.purchaseCount = IntAt(snapshot, "purchase_count");
        return read;
    }

    /// <summary>The integer at a child of a record (the node itself when <paramref name="key"/> is null), or an error naming that child.</summary>
    /// <exception cref="FormatException">The child is missing or does not hold an integer.</exception>
    private static int IntAt(DataSnapshot node, string? key, object? value = null)
    {
        var child = key is null ? node : node.Child(key);
        try
        {
            return ConvertInt(value ?? child.Value);
        }
        catch (FormatException e)
        {
            throw new FormatException("\"" + child.Path + "\": " + e.Message, e);
        }
    }

    /// <summary>The decimal int32 in the text form of a value; a number and a numeric string both work.</summary>
    /// <exception cref="FormatException">The value is missing or its text is not an integer.</exception>
    public static int ConvertInt(object? n)
    {
        string? text = Convert.ToString(n, CultureInfo.InvariantCulture);
        if (text is null || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new FormatException("'" + Log.Shorten(text ?? "null") + "' cannot be converted as int");
        return value;
    }

    /// <summary>Stores the whole profile in the profile file; with <paramref name="isSync"/>, while signed in, also the whole cloud record.</summary>
    public void SaveUserData(bool isSync = false)
    {
        Log.Info("SaveUserData. sync:" + (isSync ? "True" : "False"));
        if (userData is not null && !m_SavesHeld)
        {
            try
            {
                SetPublicPrefsCrypt(UserDataKey, JsonHelper.SerializeObject(userData));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("The profile file could not be written: " + e.Message);
                if (!m_SaveFailureTold)
                {
                    m_SaveFailureTold = true;
                    TellPlayer(ProgressNotSavedNotice);
                }
            }
        }
        if (isSync && IsGPGSLogin())
            SyncUserData();
    }

    /// <summary>Writes every child of the cloud record from the profile, each as its own write.</summary>
    public void SyncUserData()
    {
        if (user is null || userData is null)
            return;
        Log.Info("SyncUserData()");
        var data = userData;
        WriteAccountInfo();
        CloudWrite("cash", data.cash);
        CloudWrite("gold", data.gold);
        CloudWrite("own_ball", data.ownBall);
        CloudWrite("own_bar", data.ownBar);
        CloudWrite("use_ball", data.useBall);
        CloudWrite("use_bar", data.useBar);
        CloudWrite("watch_ads_count", data.watchAds);
        CloudWrite("purchase_count", data.purchaseCount);
        CloudWrite("purchase_noads", data.noAds);
        CloudWrite("stars", data.stars);
        int n = data.clearLevels.Count;
        for (int i = 1; i <= n; i++)
            CloudWrite("clearlevel/" + Decimal(i), data.clearLevels[i - 1]);
        // The 0 after the last cleared level hides longer lists left in the cloud from earlier writes.
        CloudWrite("clearlevel/" + Decimal(n + 1), 0);
        // All seven days, 0 for a day a short list lacks, so that the record can always be read back.
        for (int i = 1; i <= Math.Max(UserData.DailyBonusDays, data.dailyBonus.Count); i++)
            CloudWrite("get_daily/" + Decimal(i), i <= data.dailyBonus.Count ? data.dailyBonus[i - 1] : 0);
    }

    /// <summary>Sets one child of the signed-in player's cloud record without waiting; nothing while signed out.</summary>
    private void CloudWrite(string key, object value)
    {
        var account = user;
        if (m_SavesHeld || !IsGPGSLogin() || account is null || m_DatabaseRef is null)
            return;
        _ = m_DatabaseRef.Child("users").Child(account.UserId).Child(key).SetValueAsync(value);
    }

    private void WriteAccountInfo()
    {
        var account = user;
        CloudWrite("gpgs_name", GamesServices.Current.LocalPlayer?.DisplayName ?? "");
        CloudWrite("email", account?.Email ?? "");
        CloudWrite("phone", account?.PhoneNumber ?? "");
    }

    private void AddOwnedSkins(string list)
    {
        foreach (var piece in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
            m_OwnSkins.Add(int.Parse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    private static ProfileFileState ReadProfileFile(out UserData? loaded)
    {
        loaded = null;
        string? text;
        try
        {
            text = GetPublicPrefsCrypt(UserDataKey);
        }
        catch (CryptographicException e)
        {
            Log.Error("The profile file does not decrypt: " + e.Message);
            return ProfileFileState.Damaged;
        }
        catch (FileTooLargeException e)
        {
            Log.Error("The profile file is no profile: " + e.Message);
            return ProfileFileState.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The profile file is there but cannot be read: " + e.Message);
            return ProfileFileState.Unreadable;
        }
        if (text is null)
            return ProfileFileState.Absent;
        var parsed = JsonHelper.DeserializeObject<UserData>(text);
        if (parsed is null || !OwnedListsParse(parsed))
        {
            Log.Error("The profile file does not hold a readable profile.");
            return ProfileFileState.Damaged;
        }
        loaded = parsed;
        return ProfileFileState.Loaded;
    }

    /// <summary>
    /// Shows a notice now when a menu or a game is on the screen, else leaves it for the menu:
    /// popups made during the start-up die with its scene.
    /// </summary>
    private void TellPlayer(string notice)
    {
        Log.Warning(notice);
        string scene = SceneManager.ActiveSceneName;
        if (scene.Length == 0 || scene == LogoSceneBuilder.Name || SceneManager.IsLoadPending)
            m_Notices.Enqueue(notice);
        else
            UIPopupBase.SimpleNotice(notice, "NOTICE");
    }

    private static bool OwnedListsParse(UserData data) =>
        (data.ownBall + "," + data.ownBar).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .All(static piece => int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _));

    private void SetAsideDamagedProfile()
    {
        string path = PrefsPath(UserDataKey);
        string aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Warning("The damaged profile file was moved to " + Path.GetFileName(aside) + "; a new profile was started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The damaged profile file could not be moved aside: " + e.Message);
        }
        TellPlayer(ProfileResetNotice);
    }

    /// <summary>The text form of a child's value; a missing child is an error, not an empty text.</summary>
    /// <exception cref="FormatException">The child is missing.</exception>
    private static string TextOf(DataSnapshot node, string key) =>
        node.Child(key).Value is { } value
            ? Convert.ToString(value, CultureInfo.InvariantCulture)!
            : throw new FormatException("\"" + node.Key + "/" + key + "\" is missing.");

    private static string Decimal(int i) => i.ToString(CultureInfo.InvariantCulture);
}
