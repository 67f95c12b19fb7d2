using System.Globalization;
using System.Security.Cryptography;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Platform;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;
using Korvalis.Platform.Remote;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    public const string UserDataKey = "user_data";

    /// <summary>What the menu tells the player once after a damaged profile file was set aside.</summary>
    public const string ProfileResetNotice = "Your saved progress could not be read, so a new profile was started. The damaged file was kept.";

    private volatile string? m_PendingNotice;

    /// <summary>
    /// Takes the message the player should see once, or null: set when the profile file could
    /// not be read and a new profile was started in its place.
    /// </summary>
    public string? TakeProfileNotice() => Interlocked.Exchange(ref m_PendingNotice, null);

    private DatabaseReference Database => m_DatabaseRef ?? throw new InvalidOperationException("The cloud database is not initialised.");

    /// <summary>Connects to the cloud backend named by the build settings and takes the database's root.</summary>
    public void CloudDatabaseInit()
    {
        PlatformOptions.DatabaseFileName = BuildSettings.Find("DatabaseFileName") ?? PlatformOptions.DefaultDatabaseFileName;
        PlatformOptions.DefaultsFile = RemoteDefaults.FilePath;
        CloudBackendChoice.Apply(BuildSettings.Find("CloudBackend"), BuildSettings.Find("CloudServerUrl"), BuildSettings.Find("CloudLinkCode"));
        m_CloudApp = CloudApp.DefaultInstance;
        m_CloudApp.DatabaseUrl = BuildSettings.Find("DatabaseUrl");
        m_DatabaseRef = m_CloudApp.Database.RootReference;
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

    private async Task ReadCloudProfileAsync(CloudUser account)
    {
        var snapshot = await CloudRead.WithRetriesAsync(Database.Child("users").Child(account.UserId), "users/id").ConfigureAwait(false);
        if (snapshot is not null)
        {
            try
            {
                SetUserInfo(snapshot);
                m_LoadDBComplete = true;
                return;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                Log.Warning("The cloud profile holds a value that cannot be read: " + e.Message);
            }
        }
        Log.Warning("The cloud profile could not be loaded; the profile is read from the device.");
        MainThread.Post(() =>
        {
            LoadDataFromFile();
            m_LoadDBComplete = true;
        });
    }

    /// <summary>
    /// Loads the profile file, or creates a new profile with the remote starting Gems and gold.
    /// A file that cannot be decrypted or parsed is moved aside (never overwritten) and a new
    /// profile is started; <see cref="TakeProfileNotice"/> then tells the menu.
    /// </summary>
    public void LoadDataFromFile()
    {
        Log.Info("LoadDataFromFile()");
        AlreadyGetDailyBonus = false;
        var loaded = ReadProfileFile(out bool damaged);
        if (loaded is not null)
        {
            userData = loaded;
            Log.Info("Userdata load completed from file.");
            CheckDailyCount();
        }
        else
        {
            if (damaged)
                SetAsideDamagedProfile();
            userData = UserData.CreateNew();
            DailyCount = 0;
            Log.Info("Create new data file.");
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

    /// <summary>Copies a cloud profile record into the in-memory profile; stops with an error at the first unusable child.</summary>
    public void SetUserInfo(DataSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Log.Info("SetUserInfo()");
        var data = userData ??= UserData.CreateEmpty();
        data.cash = ConvertInt(snapshot.Child("cash").Value);
        data.gold = ConvertInt(snapshot.Child("gold").Value);
        data.noAds = snapshot.Child("purchase_noads").Value is bool noAds ? noAds : throw new FormatException("\"purchase_noads\" is not a boolean.");

        Log.Info("load daily bunus info.");
        while (data.dailyBonus.Count < UserData.DailyBonusDays)
            data.dailyBonus.Add(0);
        for (int i = 1; i <= UserData.DailyBonusDays; i++)
            data.dailyBonus[i - 1] = ConvertInt(snapshot.Child("get_daily").Child(Decimal(i)).Value);
        CheckDailyCount();

        Log.Info("load clear level info.");
        data.clearLevels.Clear();
        var stars = new Dictionary<int, int>();
        foreach (var child in snapshot.Child("clearlevel").Children)
            stars[ConvertInt(child.Key)] = ConvertInt(child.Value);
        for (int k = 1; stars.TryGetValue(k, out int count) && count != 0; k++)
            data.clearLevels.Add(count);
        CurrentLevel = data.clearLevels.Count + 1;

        Log.Info("load items.");
        data.useBall = ConvertInt(snapshot.Child("use_ball").Value);
        data.useBar = ConvertInt(snapshot.Child("use_bar").Value);
        data.ownBall = TextOf(snapshot, "own_ball");
        AddOwnedSkins(data.ownBall);
        data.ownBar = TextOf(snapshot, "own_bar");
        AddOwnedSkins(data.ownBar);

        data.stars = ConvertInt(snapshot.Child("stars").Value);
        data.watchAds = ConvertInt(snapshot.Child("watch_ads_count").Value);
        data.purchaseCount = ConvertInt(snapshot.Child("purchase_count").Value);

        WriteAccountInfo();
    }

    /// <summary>The decimal int32 in the text form of a value; a number and a numeric string both work.</summary>
    /// <exception cref="FormatException">The value is missing or its text is not an integer.</exception>
    public static int ConvertInt(object? n)
    {
        string? text = Convert.ToString(n, CultureInfo.InvariantCulture);
        if (text is null || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new FormatException("'" + (text ?? "null") + "' cannot be converted as int");
        return value;
    }

    /// <summary>Stores the whole profile in the profile file; with <paramref name="isSync"/>, while signed in, also the whole cloud record.</summary>
    public void SaveUserData(bool isSync = false)
    {
        Log.Info("SaveUserData. sync:" + (isSync ? "True" : "False"));
        if (userData is not null)
        {
            try
            {
                SetPublicPrefsCrypt(UserDataKey, JsonHelper.SerializeObject(userData));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("The profile file could not be written: " + e.Message);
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
        for (int i = 1; i <= data.dailyBonus.Count; i++)
            CloudWrite("get_daily/" + Decimal(i), data.dailyBonus[i - 1]);
    }

    /// <summary>Sets one child of the signed-in player's cloud record without waiting; nothing while signed out.</summary>
    private void CloudWrite(string key, object value)
    {
        var account = user;
        if (!IsGPGSLogin() || account is null || m_DatabaseRef is null)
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

    private static UserData? ReadProfileFile(out bool damaged)
    {
        damaged = false;
        string? text;
        try
        {
            text = GetPublicPrefsCrypt(UserDataKey);
        }
        catch (CryptographicException e)
        {
            Log.Error("The profile file does not decrypt: " + e.Message);
            damaged = true;
            return null;
        }
        if (text is null)
            return null;
        var loaded = JsonHelper.DeserializeObject<UserData>(text);
        if (loaded is null || !OwnedListsParse(loaded))
        {
            Log.Error("The profile file does not hold a readable profile.");
            damaged = true;
            return null;
        }
        return loaded;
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
        m_PendingNotice = ProfileResetNotice;
    }

    /// <summary>The text form of a child's value; a missing child is an error, not an empty text.</summary>
    /// <exception cref="FormatException">The child is missing.</exception>
    private static string TextOf(DataSnapshot node, string key) =>
        node.Child(key).Value is { } value
            ? Convert.ToString(value, CultureInfo.InvariantCulture)!
            : throw new FormatException("\"" + node.Key + "/" + key + "\" is missing.");

    private static string Decimal(int i) => i.ToString(CultureInfo.InvariantCulture);
}
