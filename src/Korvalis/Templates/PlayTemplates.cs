using System.Globalization;
using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Rendering;
using Korvalis.Game;

namespace Korvalis.Templates;

/// <summary>
/// The templates of play: "Prefabs/ball" (a sprite child that spins, a trail, a dynamic body
/// and a circle collider), "Prefabs/brick" (a box collider and one look child per hit-point
/// count, "0" unbreakable to "5") and "Prefabs/item" (one look child per item type).
/// </summary>
public static class PlayTemplates
{
    public const string BallPath = "Prefabs/ball";
    public const string BrickPath = "Prefabs/brick";
    public const string ItemPath = "Prefabs/item";

    /// <summary>The highest hit-point count a brick has a look for.</summary>
    public const int MaxBrickHp = 5;

    /// <summary>Ball radius in world units (24 design pixels across).</summary>
    public const float BallRadius = 0.12f;

    /// <summary>Drawing orders: bricks, then items, then trails under balls, then the bar.</summary>
    public const int BrickOrder = 10;
    /// <summary>
    /// Lies between bricks (10) and items (20), so a brick's mark covers its look while a passing
    /// item covers both.
    /// </summary>
    public const int EffectOrder = 11;
    public const int ItemOrder = 20;
    public const int TrailOrder = 29;
    public const int BallOrder = 30;
    public const int BarOrder = 40;

    private static readonly ItemType[] s_ItemTypes =
    [
        ItemType.AddBall, ItemType.Missile, ItemType.AddBar, ItemType.LongBar, ItemType.ShortBar,
        ItemType.BallSpeedUp, ItemType.BallSpeedDown, ItemType.SplitBall, ItemType.Cash,
        ItemType.Catch, ItemType.Laser, ItemType.SlowBall, ItemType.FireBall, ItemType.SafetyWall, ItemType.ReverseBar,
    ];

    public static void Register()
    {
        Resources.RegisterTemplate(BallPath, BuildBall);
        Resources.RegisterTemplate(BrickPath, BuildBrick);
        Resources.RegisterTemplate(ItemPath, BuildItem);
    }

    private static GameObject BuildBall()
    {
        var root = new GameObject("ball") { Layer = PlayLayers.Ball };
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        // Collisions cannot turn the body. The picture sits on its own child, which can spin
        // without turning the root or its collider.
        body.FreezeRotation = true;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = BallRadius;
        collider.Bounciness = 1f;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.18f;
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.45f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.SortingOrder = TrailOrder;
        // The trail is set up but silent; no streak is drawn until emitting is switched on.
        trail.Emitting = false;
        var sprite = Child(root, "sprite");
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = Load("img_icon_ingame_basic_ball");
        renderer.SortingOrder = BallOrder;
        root.AddComponent<Ball>();
        return root;
    }

    private static GameObject BuildBrick()
    {
        var root = new GameObject("brick") { Layer = PlayLayers.Brick };
        var collider = root.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(0.64f, 0.32f);
        collider.Bounciness = 1f;
        for (int hp = 0; hp <= MaxBrickHp; hp++)
        {
            var look = Child(root, hp.ToString(CultureInfo.InvariantCulture));
            var renderer = look.AddComponent<SpriteRenderer>();
            renderer.Sprite = Load("img_brick_" + hp.ToString(CultureInfo.InvariantCulture));
            renderer.SortingOrder = BrickOrder;
            look.SetActive(hp == 1);
        }
        // The drop item's mark sits small at the brick's right end, over its look.
        var mark = Child(root, Brick.MarkName);
        mark.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
        mark.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        mark.AddComponent<SpriteRenderer>().SortingOrder = EffectOrder;
        mark.SetActive(false);
        // The kind's emblem sits at the left end, the mirror of the item's mark.
        var kind = Child(root, Brick.KindName);
        kind.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        kind.AddComponent<SpriteRenderer>().SortingOrder = EffectOrder;
        kind.SetActive(false);
        root.AddComponent<Brick>();
        return root;
    }

    private static GameObject BuildItem()
    {
        var root = new GameObject("item");
        foreach (var type in s_ItemTypes)
        {
            // The enum's number names both the child and its sprite, so renumbering ItemType
            // changes which picture a type gets.
            string name = ((int)type).ToString(CultureInfo.InvariantCulture);
            var look = Child(root, name);
            var renderer = look.AddComponent<SpriteRenderer>();
            renderer.Sprite = Load("img_item_" + name);
            renderer.SortingOrder = ItemOrder;
            // Unlike a brick, an item starts with no look showing; the one for its type has to be
            // activated.
            look.SetActive(false);
        }
        root.AddComponent<GameItem>();
        return root;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        // The layer is copied once, at creation, so the parent's layer must be set before its
        // children are made.
        var child = new GameObject(name) { Layer = parent.Layer };
        // Keeps the child's local pose, so it sits at the parent's origin unless moved afterwards.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private static Sprite? Load(string name) => ResourceHelper.LoadSprite("Sprites/" + name);
}
