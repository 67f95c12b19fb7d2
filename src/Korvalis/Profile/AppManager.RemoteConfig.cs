using System.Globalization;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    /// <summary>Number of rows in the store table.</summary>
    public int StoreCount => Volatile.Read(ref m_StoreData).Count;

    /// <summary>Whether the remote tables were served (<see cref="Serve"/>) instead of read.</summary>
    public bool RemoteServed { get; private set; }

    /// <summary>The remote tables as they stand now.</summary>
    public RemoteTables GetRemoteTables() =>
        new(GetGameSetting(), Volatile.Read(ref m_DailyBonus), Volatile.Read(ref m_StoreData), Volatile.Read(ref m_SkinData));

    /// <summary>Takes remote tables read in another runtime in place of reading them: the three reads count as done.</summary>
    public void Serve(RemoteTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        Volatile.Write(ref m_Settings, tables.Settings);
        Volatile.Write(ref m_DailyBonus, [.. tables.DailyBonus]);
        Volatile.Write(ref m_StoreData, new Dictionary<int, StoreData>(tables.Store));
        Volatile.Write(ref m_SkinData, new Dictionary<int, SkinData>(tables.Skins));
        RemoteServed = true;
        m_LoadSettingComplete = true;
        m_LoadDailyBonusComplete = true;
        m_LoadShopComplete = true;
    }

    /// <summary>Reads "settings"; raises <see cref="LoadSettingComplete"/> when the table is filled.</summary>
    public void ReadGameSettingData()
    {
        Log.Info("ReadGameSettingData");
        _ = ReadRemoteAsync("settings", ApplySettings, () => m_LoadSettingComplete = true);
    }

    /// <summary>Reads "daily_bonus"; raises <see cref="LoadDailyBonusComplete"/> when the calendar is filled.</summary>
    public void ReadDailyBonusData()
    {
        Log.Info("ReadDailyBonusData");
        _ = ReadRemoteAsync("daily_bonus", ApplyDailyBonus, () => m_LoadDailyBonusComplete = true);
    }

    /// <summary>Reads "shop"; raises <see cref="LoadShopComplete"/> when the store and skin tables are filled.</summary>
    public void ReadShopData()
    {
        Log.Info("ReadShopData");
        _ = ReadRemoteAsync("shop", ApplyShop, () => m_LoadShopComplete = true);
    }

    public GameSettingData GetGameSetting() => Volatile.Read(ref m_Settings);

    /// <summary>The bonus of calendar day <paramref name="day"/> (1 to 7), or null outside that range.</summary>
    public DailyBonusData? GetDailyBonus(int day)
    {
        var days = Volatile.Read(ref m_DailyBonus);
        if (day < 1 || day > days.Length)
        {
            Log.Info("AppManager::GetDailyBonus() => Wrong day.");
            return null;
        }
        return days[day - 1];
    }

    public StoreData? GetStoreData(int index) => Volatile.Read(ref m_StoreData).GetValueOrDefault(index);

    /// <summary>The skin catalogue, by skin id.</summary>
    public IReadOnlyDictionary<int, SkinData> GetSkinDic() => Volatile.Read(ref m_SkinData);

    public SkinData? GetSkinData(int index) => Volatile.Read(ref m_SkinData).GetValueOrDefault(index);

    /// <summary>
    /// Reads a node and fills its table. Each value comes from the fresh read when it can be
    /// used there, else from the last usable copy, else from the shipped defaults (the log
    /// says which, naming any value refused); a read whose every value was usable becomes the
    /// last usable copy. The flag is raised in every case, so the start-up never waits for ever.
    /// </summary>
    private async Task ReadRemoteAsync(string node, Action<RemoteNode> apply, Action raise)
    {
        try
        {
            var fresh = await CloudRead.WithRetriesAsync(Database.Child(node), node).ConfigureAwait(false);
            if (fresh is { Exists: false })
            {
                Log.Warning("The cloud holds no " + node + ".");
                fresh = null;
            }
            var copies = new RemoteNode(node, fresh, RemoteCache.Load(node), RemoteDefaults.Load(node));
            if (!copies.HasCopy)
            {
                Log.Error("No copy of " + node + " could be used; its table stays as it was.");
                return;
            }
            if (fresh is null)
            {
                Log.Warning(copies.FirstLabel == RemoteNode.CachedLabel
                    ? "Using the last copy of " + node + " read from the cloud."
                    : "Using the shipped defaults of " + node + ".");
            }
            apply(copies);
            if (fresh is not null && copies.FreshUsable)
                RemoteCache.Store(node, fresh);
        }
        finally
        {
            raise();
        }
    }

    private void ApplySettings(RemoteNode copies)
    {
        var old = GetGameSetting();
        var settings = new GameSettingData
        {
            adsRewardCash = Setting(copies, "ads_reward_cash", old.adsRewardCash),
            initCash = Setting(copies, "init_cash", old.initCash),
            initGold = Setting(copies, "init_gold", old.initGold),
            openLevel = Setting(copies, "open_level", old.openLevel),
            levelClearGold = Setting(copies, "level_clear_gold", old.levelClearGold),
        };
        for (int i = 0; i < GameSettingData.PlayGoldSteps; i++)
            settings.playGoldStep[i] = Setting(copies, "play_gold_step_" + Decimal(i + 1), old.playGoldStep[i]);
        settings.eventLevel = Setting(copies, "event_level", old.eventLevel);
        Volatile.Write(ref m_Settings, settings);
    }

    private static int Setting(RemoteNode copies, string key, int current) =>
        copies.TryPick(key, child => RemoteNumber(child, RemoteLimits.ForSetting(key)!), out int value) ? value : current;

    private void ApplyDailyBonus(RemoteNode copies)
    {
        var old = Volatile.Read(ref m_DailyBonus);
        var days = new DailyBonusData?[UserData.DailyBonusDays];
        for (int i = 1; i <= days.Length; i++)
        {
            string key = string.Format(CultureInfo.InvariantCulture, "day_{0}", i);
            days[i - 1] = copies.TryPick(key, static day => new DailyBonusData(ConvertInt(day.Child("type").Value), Amount(day, "value")), out var bonus)
                ? bonus
                : old[i - 1];
        }
        Volatile.Write(ref m_DailyBonus, days);
    }

    // Rows the database no longer holds stay until the app ends; the new tables replace the
    // old ones whole, so a reader never sees a table half filled. A row that cannot be used
    // falls back to the same row of another copy, or is left out.
    private void ApplyShop(RemoteNode copies)
    {
        var store = new Dictionary<int, StoreData>(Volatile.Read(ref m_StoreData));
        foreach (string key in copies.Keys("store"))
        {
            if (RowKey(copies, "store", key) is int index
                && copies.TryPick("store/" + key, static row => new StoreData(ConvertInt(row.Child("type").Value), TextOf(row, "name"), Amount(row, "value"), TextOf(row, "icon"), Amount(row, "price")), out var data))
                store[index] = data;
        }
        var skins = new Dictionary<int, SkinData>(Volatile.Read(ref m_SkinData));
        foreach (string key in copies.Keys("skin"))
        {
            if (RowKey(copies, "skin", key) is int id
                && copies.TryPick("skin/" + key, row => new SkinData(id, ConvertInt(row.Child("price_type").Value), Amount(row, "price"), ConvertInt(row.Child("type").Value), TextOf(row, "icon")), out var skin))
                skins[id] = skin;
        }
        Volatile.Write(ref m_StoreData, store);
        Volatile.Write(ref m_SkinData, skins);
    }

    private static int? RowKey(RemoteNode copies, string table, string key)
    {
        if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index >= 1)
            return index;
        Log.Warning(copies.Name + "/" + table + "/" + key + " is not a row number from 1 up; the row is left out.");
        return null;
    }

    /// <summary>An amount of Gems or gold at a child of a row: an integer from 0 to <see cref="RemoteLimits.MaxAmount"/>.</summary>
    private static int Amount(DataSnapshot row, string key) => RemoteNumber(row.Child(key), RemoteLimits.Amount);

    /// <summary>An integer within a range.</summary>
    /// <exception cref="FormatException">The value is not an integer, or lies outside the range.</exception>
    private static int RemoteNumber(DataSnapshot child, ValueRange range)
    {
        int value = ConvertInt(child.Value);
        if (!range.Contains(value))
            throw new FormatException((child.Key ?? "the value") + " must lie from " + range + ".");
        return value;
    }
}
