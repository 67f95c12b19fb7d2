using Korvalis.Engine.Objects;

namespace Korvalis.UI;

/// <summary>
/// Creates a cell for data row <paramref name="index"/> when <paramref name="reuseCell"/> is null
/// (returning the new object), or refills <paramref name="reuseCell"/> for that row (the result is then unused).
/// </summary>
public delegate GameObject? MakeReuseCell(GameObject? reuseCell, int index);
