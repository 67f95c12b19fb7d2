using System.Globalization;
using System.Numerics;
using Korvalis.Data;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;

namespace Korvalis.Game;

/// <summary>
/// An item released by a breaking brick. It falls until the bar catches it or it drops
/// below the field; it shows the look child named by its type.
/// </summary>
public sealed class GameItem : Behaviour
{
    /// <summary>Items below this y are removed without effect.</summary>
    public const float RemoveBelow = -7f;

    public int type;
    public int value;

    private readonly float m_DropSpeed = 2f;
    private SpriteRenderer? m_ActiveSprite;

    /// <summary>The world box of the look now shown.</summary>
    public Bounds bounds => m_ActiveSprite?.Bounds ?? default;

    /// <summary>Whether a look is shown, so the bar has a box to catch.</summary>
    public bool HasLook => m_ActiveSprite is not null && m_ActiveSprite.GameObject.ActiveSelf;

    /// <summary>Takes type and value from a drop row and shows the look for the type.</summary>
    public void SetData(KVDropItem data)
    {
        ArgumentNullException.ThrowIfNull(data);
        type = data.Type;
        value = data.Value;
        string name = data.Type.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            bool shown = child.Name == name;
            child.GameObject.SetActive(shown);
            if (shown)
                m_ActiveSprite = child.GameObject.GetComponent<SpriteRenderer>();
        }
    }

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.Y < RemoveBelow)
        {
            GameManager.Instance?.RemoveItem(this);
            return;
        }
        Transform.Position = new Vector3(p.X, p.Y - (m_DropSpeed * Time.DeltaTime), p.Z);
    }
}
