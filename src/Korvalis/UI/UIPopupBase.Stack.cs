using System.Globalization;
using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;

namespace Korvalis.UI;

/// <summary>The runtime's popup stack: pushing, depths, popping.</summary>
public partial class UIPopupBase
{
    /// <summary>Depth offset added to every popup panel.</summary>
    public const int PopupBaseDepth = 1000;

    /// <summary>Render layer of the popup root.</summary>
    public const int PopupLayer = 8;

    /// <summary>Draw order of the popup root: above the scene's interface and the scene mask.</summary>
    public const int PopupDrawOrder = 300;

    public const string ContainerPath = "Prefabs/Popup/ui_popup_create";
    public const string PopupPathFormat = "Prefabs/Popup/{0}";

    /// <summary>The open popups, bottom first; the last is the top popup.</summary>
    public static IReadOnlyList<UIPopupBase> listPopup => S.ListPopup;

    /// <summary>The root panel the containers live under; made again after a scene change destroyed it.</summary>
    public static UIPanel? cacheRootPanel => S.CacheRootPanel;

    public static int PopupCount => S.ListPopup.Count;

    public static UIPopupBase? CurrentPopup() => S.ListPopup.Count == 0 ? null : S.ListPopup[^1];

    /// <summary>Makes the popup from the template "Prefabs/Popup/{name}" and pushes it; null when there is no such template.</summary>
    public static UIPopupBase? Push(string name)
    {
        string path = string.Format(CultureInfo.InvariantCulture, PopupPathFormat, name);
        var prefab = ResourceHelper.LoadPrefab(path);
        if (prefab is null)
            return null;
        var obj = GameObject.Instantiate(prefab);
        obj.Name = prefab.Name;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = 0f;
        obj.Transform.LocalScale = Vector3.One;
        return Push(obj);
    }

    /// <summary>Pushes the common popup "popup_common_ok" with one or two buttons.</summary>
    public static UIPopupBase? Push(UIPopupPrefab type)
    {
        var popup = Push("popup_common_ok");
        popup?.SetButtonType(type == UIPopupPrefab.OkCancel ? UIPopupButtonType.OkCancel : UIPopupButtonType.Ok);
        return popup;
    }

    /// <summary>Wraps a scene object in a popup container and puts it on top of the stack.</summary>
    public static UIPopupBase? Push(GameObject? popup_obj)
    {
        if (popup_obj is null)
            return null;
        if (S.CacheRootPanel is null || S.CacheRootPanel.IsDestroyed)
            S.CacheRootPanel = UIRoot.Create("UI Root (Popup)", PopupLayer, PopupDrawOrder).RootPanel;
        S.PrefabPopupBase ??= ResourceHelper.LoadPrefab(ContainerPath)
            ?? throw new InvalidOperationException("The popup container template is missing: " + ContainerPath);

        var root = S.CacheRootPanel!;
        var container = GameObject.Instantiate(S.PrefabPopupBase, root.Transform);
        container.Layer = root.GameObject.Layer;
        var popup = popup_obj.GetComponent<UIPopupBase>() ?? popup_obj.AddComponent<UIPopupBase>();
        popup.popupTagName = popup_obj.Name;
        popup.popupRoot = container;
        popup.popupBaseBG = container.Transform.Find("ui_base_bg")?.GameObject.GetComponent<UISprite>();
        popup.popupTouchBlock = container.Transform.Find("ui_touch_block")?.GameObject.GetComponent<UIWidget>();

        popup.popDepth = S.ListPopup.Count == 0 ? 1 : S.ListPopup[^1].popDepth + 10;
        int offset = popup.popDepth + PopupBaseDepth;
        int lowest = offset;
        foreach (var panel in popup_obj.GetComponentsInChildren<UIPanel>(includeInactive: true))
        {
            panel.Depth += offset;
            panel.SortingOrder = panel.Depth;
            if (lowest >= panel.Depth)
                lowest = panel.Depth - 1;
        }
        if (container.GetComponent<UIPanel>() is { } containerPanel)
        {
            containerPanel.Depth = lowest + 1;
            containerPanel.SortingOrder = lowest + 1;
        }

        S.ListPopup.Add(popup);
        popup_obj.Transform.SetParent(container.Transform, worldPositionStays: false);
        SetLayer(popup_obj, container.Layer);
        return popup;
    }

    /// <summary>Takes a popup off the stack and destroys it with its container; ignores a popup not on the stack.</summary>
    public static void Pop(UIPopupBase? popup)
    {
        if (popup is null || !S.ListPopup.Remove(popup))
            return;
        var container = popup.popupRoot;
        if (container is null || container.IsDestroyed)
        {
            if (!popup.IsDestroyed)
                GameObject.Destroy(popup.GameObject);
            return;
        }
        container.SetActive(false);
        GameObject.Destroy(container);
    }

    /// <summary>Destroys every popup on the stack, bottom first, and empties it.</summary>
    public static void Clear()
    {
        foreach (var popup in S.ListPopup)
        {
            if (popup.popupRoot is { IsDestroyed: false } container)
                GameObject.Destroy(container);
        }
        S.ListPopup.Clear();
    }

    /// <summary>Empties the stack without destroying anything (its popups died with their scene).</summary>
    public static void ForgetAll() => S.ListPopup.Clear();

    /// <summary>A notice with a title and an OK button; <paramref name="action"/> runs after it was closed with OK.</summary>
    public static void SimpleNotice(string text, string title = "", Action? action = null)
    {
        var popup = Push("ui_popup_common_ok");
        if (popup is null)
            return;
        popup.PopupTitle = title;
        popup.PopupText = text;
        popup.onPopupMessage = p =>
        {
            Pop(p);
            if (p.popupParam.msg == UIPopupMsg.Ok)
                action?.Invoke();
        };
    }

    private static void SetLayer(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
            SetLayer(child.GameObject, layer);
    }

    private static PopupStack S => Runtime.Current.State<PopupStack>();

    /// <summary>One runtime's open popups and their root.</summary>
    private sealed class PopupStack
    {
        public readonly List<UIPopupBase> ListPopup = [];
        public UIPanel? CacheRootPanel;
        public GameObject? PrefabPopupBase;
    }
}
