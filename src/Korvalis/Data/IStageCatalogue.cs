namespace Korvalis.Data;

/// <summary>The brick types and drop items a level's palette is resolved against.</summary>
public interface IStageCatalogue
{
    /// <summary>The brick type with this ID, or null when there is none.</summary>
    KVBrick? GetBrickData(int id);

    /// <summary>The drop item with this ID, or null when there is none.</summary>
    KVDropItem? GetDropItem(int id);
}
