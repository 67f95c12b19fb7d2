using Korvalis.Core;
using Korvalis.Engine.Logging;

namespace Korvalis.Data;

/// <summary>
/// The six stage tables as lists of rows, in file order. Each table is read from the data file
/// "Data/" + its name, unscrambled, and parsed by column name.
/// </summary>
/// <remarks>A missing table logs one line and leaves its list empty; a damaged one throws a
/// <see cref="TableFormatException"/> naming it, and the tables after it stay unread.</remarks>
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

    /// <summary>Appends one new record per row of the table to the list; nothing when the table is damaged.</summary>
    public void LoadData<T>(string resourceName, List<T> list) where T : new()
    {
        ArgumentNullException.ThrowIfNull(list);
        var bytes = m_Load(resourceName);
        if (bytes is null)
        {
            Log.Warning("LoadData fault.(" + resourceName + ")");
            return;
        }
        var image = (byte[])bytes.Clone();
        SimpleEncrypter.Descryption(image);
        list.AddRange(KVTable.Parse(resourceName, image).ToRecords<T>());
    }

    public void LoadAllData()
    {
        LoadData("StageInfo", StageInfo);
        LoadData("StageData", StageData);
        LoadData("EventLevel", EventLevel);
        LoadData("Brick", Brick);
        LoadData("DropItem", DropItem);
        LoadData("AttackItem", AttackItem);
    }
}
