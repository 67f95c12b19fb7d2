using Korvalis.Core;
using Korvalis.Engine.Logging;

namespace Korvalis.Data;

/// <summary>
/// The six stage tables as lists of rows, in file order. Each table is read from the data file
/// "Data/" + its name, unscrambled, and parsed by column name.
/// </summary>
/// <remarks>A missing or damaged table throws a <see cref="TableFormatException"/> naming it;
/// <see cref="LoadAllData"/> reads each table on its own, so one bad file leaves the others read.</remarks>
public sealed class KVDataContainer
{
    private readonly Func<string, byte[]?> m_Load;

    /// <summary>A container that reads the tables packed with the game.</summary>
    public KVDataContainer()
        : this(ResourceHelper.LoadGameData)
    {
    }

    /// <summary>A container that reads each table's bytes through the given loader (null for a missing table).</summary>
    public KVDataContainer(Func<string, byte[]?> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        m_Load = load;
    }

    public List<KVStageInfo> StageInfo { get; } = [];

    public List<KVStageData> StageData { get; } = [];

    public List<KVEventLevel> EventLevel { get; } = [];

    public List<KVBrick> Brick { get; } = [];

    public List<KVDropItem> DropItem { get; } = [];

    public List<KVAttackItem> AttackItem { get; } = [];

    /// <summary>Appends one new record per row of the table to the list; nothing, and a <see cref="TableFormatException"/>, when the table is missing or damaged.</summary>
    public void LoadData<T>(string resourceName, List<T> list) where T : new()
    {
        ArgumentNullException.ThrowIfNull(list);
        var bytes = m_Load(resourceName) ?? throw TableFormatException.Missing(resourceName);
        var image = (byte[])bytes.Clone();
        SimpleEncrypter.Descryption(image);
        list.AddRange(KVTable.Parse(resourceName, image).ToRecords<T>());
    }

    /// <summary>Loads the six tables, each on its own; returns why each table that could not be read was not, in table order.</summary>
    public List<string> LoadAllData()
    {
        var errors = new List<string>();
        Load("StageInfo", StageInfo, errors);
        Load("StageData", StageData, errors);
        Load("EventLevel", EventLevel, errors);
        Load("Brick", Brick, errors);
        Load("DropItem", DropItem, errors);
        Load("AttackItem", AttackItem, errors);
        return errors;
    }

    private void Load<T>(string resourceName, List<T> list, List<string> errors) where T : new()
    {
        try
        {
            LoadData(resourceName, list);
        }
        catch (TableFormatException e)
        {
            Log.Error(e.Message);
            errors.Add(e.Message);
        }
    }
}
