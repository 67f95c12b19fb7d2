using System.Globalization;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    /// <summary>Number of rows in the store table.</summary>
    public int StoreCount => Volatile.Read(ref m_StoreData).Count;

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
    /// Reads a node and fills its table. When every attempt to read fails, or what was read
    /// cannot be used, the last copy read is used instead, then the shipped defaults; the flag
    /// is raised in every case, so the start-up never waits for ever.
    /// </summary>
    private async Task ReadRemoteAsync(string node, Action<DataSnapshot> apply, Action raise)
    {
        try
        {
            var reference = Database.Child(node);
            var snapshot = await CloudRead.WithRetriesAsync(reference, node).ConfigureAwait(false);
            if (snapshot is not null && TryApply(snapshot, apply, node))
                return;
            var cached = await CloudRead.CachedAsync(reference).ConfigureAwait(false);
            if (cached is not null && TryApply(cached, apply, node))
            {
                Log.Warning("Using the last copy of " + node + " read from the cloud.");
                return;
            }
            var shipped = RemoteDefaults.Load(node);
            if (shipped is not null && TryApply(shipped, apply, node))
            {
                Log.Warning("Using the shipped defaults of " + node + ".");
                return;
            }
            Log.Error("No copy of " + node + " could be used; its table stays as it was.");
        }
        finally
        {
            raise();
        }
    }

    private static bool TryApply(DataSnapshot snapshot, Action<DataSnapshot> apply, string node)
    {
        try
        {
            apply(snapshot);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            Log.Warning("The node " + node + " holds a value that cannot be read: " + e.Message);
            return false;
        }
    }

    private void ApplySettings(DataSnapshot snapshot)
    {
        var settings = new GameSettingData
        {
            adsRewardCash = ConvertInt(snapshot.Child("ads_reward_cash").Value),
            initCash = ConvertInt(snapshot.Child("init_cash").Value),
            initGold = ConvertInt(snapshot.Child("init_gold").Value),
            openLevel = ConvertInt(snapshot.Child("open_level").Value),
            levelClearGold = ConvertInt(snapshot.Child("level_clear_gold").Value),
        };
        for (int i = 0; i < GameSettingData.PlayGoldSteps; i++)
            settings.playGoldStep[i] = ConvertInt(snapshot.Child("play_gold_step_" + (i + 1).ToString(CultureInfo.InvariantCulture)).Value);
        settings.eventLevel = ConvertInt(snapshot.Child("event_level").Value);
        Volatile.Write(ref m_Settings, settings);
    }

    private void ApplyDailyBonus(DataSnapshot snapshot)
    {
        var days = new DailyBonusData?[UserData.DailyBonusDays];
        for (int i = 1; i <= days.Length; i++)
        {
            var day = snapshot.Child(string.Format(CultureInfo.InvariantCulture, "day_{0}", i));
            days[i - 1] = new DailyBonusData(ConvertInt(day.Child("type").Value), ConvertInt(day.Child("value").Value));
        }
        Volatile.Write(ref m_DailyBonus, days);
    }

    // Rows the database no longer holds stay until the app ends; the new tables replace the
    // old ones whole, so a reader never sees a table half filled.
    private void ApplyShop(DataSnapshot snapshot)
    {
        var store = new Dictionary<int, StoreData>(Volatile.Read(ref m_StoreData));
        foreach (var row in snapshot.Child("store").Children)
        {
            store[ConvertInt(row.Key)] = new StoreData(
                ConvertInt(row.Child("type").Value), TextOf(row, "name"), ConvertInt(row.Child("value").Value), TextOf(row, "icon"), ConvertInt(row.Child("price").Value));
        }
        var skins = new Dictionary<int, SkinData>(Volatile.Read(ref m_SkinData));
        foreach (var row in snapshot.Child("skin").Children)
        {
            int key = ConvertInt(row.Key);
            skins[key] = new SkinData(key, ConvertInt(row.Child("price_type").Value), ConvertInt(row.Child("price").Value), ConvertInt(row.Child("type").Value), TextOf(row, "icon"));
        }
        Volatile.Write(ref m_StoreData, store);
        Volatile.Write(ref m_SkinData, skins);
    }
}
