namespace Korvalis.Profile;

/// <summary>
/// The tables the start-up's remote reads fill: the settings, the daily-bonus calendar, the
/// store and the skins. Read once, they can be served to runtimes that would only read the
/// same again (replay checks); none of them is changed once read.
/// </summary>
public sealed record RemoteTables(
    GameSettingData Settings,
    IReadOnlyList<DailyBonusData?> DailyBonus,
    IReadOnlyDictionary<int, StoreData> Store,
    IReadOnlyDictionary<int, SkinData> Skins);
