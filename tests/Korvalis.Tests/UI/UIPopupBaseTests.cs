/*
 * Drives the popup stack on a HeadlessHost through pushes, key presses and taps, and checks
 * depths, closing messages, sounds and the stack count. A popup is pushed from a registered
 * template, plays its opening if it has one, and on OK or cancel plays its closing before the
 * message reaches its callback. Popping belongs to that later step, so a popup with no callback
 * stays on the stack. The tests run 0.2 seconds after an input to let an animation finish, and
 * often keep a reference to a popup in order to read its state after it has closed.
 */
using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Content;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Tests.UI;

public sealed class UIPopupBaseTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// templates are registered and SoundManager.Instance is used. Sound is switched on because
    /// several tests count played sounds.
    /// </summary>
    public UIPopupBaseTests()
    {
        PopupTemplates.Register();
        SoundManager.Instance!.IsOnSound = true;
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A running total over the host's life, not a count since the last call, so the tests compare
    /// it with cumulative values.
    /// </summary>
    private int NegativeSounds => m_Host.Audio.Played.Count(p => p.Name == "btn2");

    /// <summary>A popup template whose root panel and one inner panel start at the given depths.</summary>
    private static void RegisterLayered(string name, int rootDepth, int innerDepth)
    {
        Resources.RegisterTemplate("Prefabs/Popup/" + name, () =>
        {
            var root = new GameObject(name);
            root.AddComponent<UIPanel>().Depth = rootDepth;
            // The inner panel is inactive, so the depth test also proves that hidden panels are
            // shifted along with visible ones.
            UIBuilder.Panel(root.Transform, "inner", innerDepth).GameObject.SetActive(false);
            return root;
        });
    }

    /// <summary>
    /// Lists the container's panel first, then the popup's own panels, inactive ones included. The
    /// popup's root panel and the container normally show the same number, which is why it appears
    /// twice in the expected arrays.
    /// </summary>
    private static int[] Depths(UIPopupBase popup) =>
        [popup.popupRoot!.GetComponent<UIPanel>()!.Depth, .. popup.GameObject.GetComponentsInChildren<UIPanel>(includeInactive: true).Select(p => p.Depth)];

    [Fact]
    public void Stacked_popups_take_depths_ten_apart_and_the_container_sits_under_the_lowest_panel()
    {
        RegisterLayered("from_zero", 0, 2);
        RegisterLayered("from_one", 1, 3);
        Assert.Null(UIPopupBase.CurrentPopup());
        Assert.Equal(0, UIPopupBase.PopupCount);

        var first = UIPopupBase.Push("from_zero")!;
        var second = UIPopupBase.Push("from_one")!;

        Assert.Equal((1, 11), (first.popDepth, second.popDepth));
        // A panel ends at 1000 + popDepth + its depth in the template: 1000 + 1 + 0 = 1001 and
        // 1000 + 1 + 2 = 1003. For the second popup it is 1000 + 11 + 1 = 1012 and 1000 + 11 + 3 =
        // 1014. The container takes the lowest of them.
        Assert.Equal([1001, 1001, 1003], Depths(first));
        Assert.Equal([1012, 1012, 1014], Depths(second));
        Assert.Equal(11000, second.popupDepthBase);
        Assert.Equal("from_one", second.PopupTag);
        Assert.Same(second, UIPopupBase.CurrentPopup());
        Assert.Equal(UIPopupBase.PopupLayer, second.GameObject.Layer);

        UIPopupBase.Pop(second);
        // Popping a popup that has already left must not remove the one beneath it. The next push
        // would then get depth 1 instead of 11, and the count would be 1.
        UIPopupBase.Pop(second);
        Assert.Equal(11, UIPopupBase.Push("from_zero")!.popDepth);
        Assert.Equal(2, UIPopupBase.PopupCount);
        // An unknown template gives null and leaves the stack as it was.
        Assert.Null(UIPopupBase.Push("no_such_popup"));
        Assert.Equal(2, UIPopupBase.PopupCount);
    }

    [Fact]
    public void The_back_key_waits_for_the_opening_then_closes_one_notice_per_press_without_its_action()
    {
        var actions = new List<string>();
        UIPopupBase.SimpleNotice("first", "NOTICE", () => actions.Add("first"));
        UIPopupBase.SimpleNotice("second", "NOTICE", () => actions.Add("second"));
        var top = UIPopupBase.CurrentPopup()!;
        m_Host.RunFrame();
        Assert.True(top.IsPopupTweening);

        // Pressed during the opening animation, the key is ignored: no sound is played and nothing
        // closes.
        m_Host.PressKey(KeyCode.Escape);
        Assert.Equal(0, NegativeSounds);
        m_Host.RunSeconds(0.2f);
        Assert.False(top.IsKeyBackUsed);

        m_Host.PressKey(KeyCode.Escape);
        Assert.Equal(1, NegativeSounds);
        // The second press comes while the notice is already closing, so it must neither play the
        // sound again nor close the notice beneath.
        m_Host.PressKey(KeyCode.Escape);
        Assert.Equal(1, NegativeSounds);
        m_Host.RunSeconds(0.2f);
        Assert.Equal(1, UIPopupBase.PopupCount);
        Assert.Equal(UIPopupMsg.Cancel, top.popupParam.msg);

        m_Host.PressKey(KeyCode.Escape);
        m_Host.RunSeconds(0.2f);
        Assert.Equal(0, UIPopupBase.PopupCount);
        Assert.Equal(2, NegativeSounds);
        Assert.Empty(actions);
        // With the stack empty the key has nothing to close, so the sound total stays at 2.
        m_Host.PressKey(KeyCode.Escape);
        Assert.Equal(2, NegativeSounds);
    }

    [Fact]
    public void Tapping_ok_on_a_notice_runs_its_action_after_the_pop_even_with_the_game_paused()
    {
        // A time scale of 0 stops scaled time, so the opening and closing can finish here only if
        // they run on unscaled time.
        Time.TimeScale = 0f;
        // Starts at -1 so that an action that never ran differs from one that ran and saw an empty
        // stack. The expected 0 shows that the pop came first.
        int countInAction = -1;
        UIPopupBase.SimpleNotice("Saved.", "SUCCESS", () => countInAction = UIPopupBase.PopupCount);
        var notice = UIPopupBase.CurrentPopup()!;
        m_Host.RunSeconds(0.2f);
        Assert.Equal(Vector3.One, notice.Transform.LocalScale);
        Assert.Equal(("SUCCESS", "Saved."), (notice.PopupTitle, notice.PopupText));

        // Read after the opening has ended, because the popup's scale affects the world position
        // of its children.
        var ok = notice.okButton!.Transform.Position;
        m_Host.TapDesign(new Vector2(ok.X, ok.Y));
        m_Host.RunSeconds(0.2f);

        Assert.Equal(0, countInAction);
        Assert.Equal(UIPopupMsg.Ok, notice.popupParam.msg);
        Assert.True(notice.IsDestroyed);
        Assert.Equal(0, NegativeSounds);
    }

    [Fact]
    public void The_close_button_cancels_and_the_dimmed_container_blocks_the_scene_below()
    {
        var scene = UIRoot.Create();
        int sceneClicks = 0;
        UIBuilder.Button(scene.Transform, "play", null, new Vector2(0, -400), new Vector2(200, 100)).onClick += () => sceneClicks++;
        bool ran = false;
        UIPopupBase.SimpleNotice("text", "NOTICE", () => ran = true);
        var notice = UIPopupBase.CurrentPopup()!;
        m_Host.RunSeconds(0.2f);

        // Taps exactly where the scene's button lies. The same tap is repeated after the popup has
        // gone and then counts, which shows that this one was blocked and did not simply miss.
        m_Host.TapDesign(new Vector2(0, -400));
        Assert.Equal(0, sceneClicks);
        var close = notice.Transform.Find("btn_close")!.Position;
        m_Host.TapDesign(new Vector2(close.X, close.Y));
        m_Host.RunSeconds(0.2f);

        Assert.False(ran);
        Assert.Equal(1, NegativeSounds);
        Assert.Equal(0, UIPopupBase.PopupCount);
        m_Host.TapDesign(new Vector2(0, -400));
        Assert.Equal(1, sceneClicks);
    }

    [Fact]
    public void Without_animation_a_popup_opens_and_closes_at_once_and_keeps_its_scale()
    {
        var popup = UIPopupBase.Push("ui_popup_progress")!;
        Assert.Equal(UIPopupTween.None, popup.popupTween);
        int messages = 0;
        popup.onPopupMessage = _ => messages++;
        m_Host.RunFrame();
        Assert.False(popup.IsKeyBackUsed);

        // No frame is run between this call and the checks, so the message has to arrive within
        // the call itself, and the scale must not shrink to zero as an animated closing would
        // leave it.
        popup.OnPopupOk();
        Assert.Equal(1, messages);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.False(popup.IsKeyBackUsed);
    }

    [Fact]
    public void A_popup_without_a_callback_stays_on_the_stack_and_closes_again_on_each_press()
    {
        // No onPopupMessage is set, so nothing pops the popup: a press shrinks it to zero scale,
        // yet it stays current and answers the next press with another sound.
        var popup = UIPopupBase.Push("popup_common_ok")!;
        m_Host.RunSeconds(0.2f);
        for (int i = 1; i <= 2; i++)
        {
            m_Host.PressKey(KeyCode.Escape);
            m_Host.RunSeconds(0.2f);
            Assert.Equal(i, NegativeSounds);
            Assert.Same(popup, UIPopupBase.CurrentPopup());
            Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        }
        // Pop(null) has to return without throwing. The count is read after Clear, which must
        // empty the stack even of a popup that never got popped.
        UIPopupBase.Pop(null);
        UIPopupBase.Clear();
        Assert.Equal(0, UIPopupBase.PopupCount);
    }
}
