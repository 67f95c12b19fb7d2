/*
 * Opens the achievements screen, the leaderboard and the invitation one after another in a single
 * real window and checks each by pixels, data or clipboard text. The test first unlocks
 * achievements and reports scores through the games service, because the screens show that state.
 * RunUntil steps frames until a screen has settled, and Capture then draws, saves and returns one
 * more frame. Each of the first two screens is closed and gone before the next opens, so that the
 * samples read only the screen under test.
 */
using System.Numerics;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.OS;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.UI;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>
/// The achievements and leaderboard screens and the invitation, drawn in a real window over a
/// small menu-like scene; the pictures are kept beside the test assembly to be looked at.
/// </summary>
public sealed class SocialScreensWindowTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-social-" + Guid.NewGuid().ToString("N"));

    public static string ShotDir => Path.Combine(AppContext.BaseDirectory, "screenshots");

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Each_screen_draws_its_rows_and_the_invitation_lands_on_the_clipboard()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, BuildScene);
        game.RunOneFrame();
        var service = GamesServices.Current;
        // Three achievements are unlocked here. The 100 Stars and 10 Purchases rows read below
        // stay locked, so the list shows both kinds of card.
        service.UnlockAchievement(GPGSIds.achievement_acquired_50_stars);
        service.UnlockAchievement(GPGSIds.achievement_10_times_watched_ad);
        service.UnlockAchievement(GPGSIds.achievement_1_purchase);
        // The scores go in unsorted on purpose: the leaderboard check expects them from highest to
        // lowest, so it covers the ordering too.
        foreach (long score in new long[] { 41_250, 87_904, 12_033, 63_410 })
            service.ReportScore(score, GPGSIds.leaderboard_event_level_leaderboard);

        var achievements = PlatformManager.Instance!.ShowAchievementsUI()!;
        // Loaded data alone is not enough: while the popup is still tweening, its rows are not yet
        // at the places sampled below.
        RunUntil(game, () => achievements.IsLoaded && !achievements.IsPopupTweening);
        var shot = Capture(game, "achievements.png");
        // The first row (50 Stars, unlocked) is a cream card; the second (100 Stars, locked) a grey-blue one.
        Assert.True(IsCream(At(shot, 150, 256)), "unlocked row: " + At(shot, 150, 256));
        // Rows are 104 design px apart, so the second one is read at y = 152. A locked card must
        // be bluer than it is red and must also fail the cream test.
        var locked = At(shot, 150, 256 - 104);
        Assert.True(locked.B > locked.R && !IsCream(locked), "locked row: " + locked);
        // The 5000 px move overshoots the end of the list, and the instant restriction pulls it
        // back within bounds at once. The last row then rests at the bottom without a spring
        // animation to wait for.
        achievements.scrollView!.MoveRelative(new Vector3(0, 5000, 0));
        achievements.scrollView.RestrictWithinBounds(instant: true);
        shot = Capture(game, "achievements-end.png");
        var last = At(shot, 150, -330);
        Assert.True(last.B > last.R && !IsCream(last), "the last row (10 Purchases, locked) ends the list: " + last);
        // Closing takes frames as well, so the test waits for the popup count to reach zero before
        // it opens the next screen.
        achievements.OnPopupOk();
        RunUntil(game, () => UIPopupBase.PopupCount == 0);

        var leaderboard = PlatformManager.Instance.ShowLeaderboardUI()!;
        RunUntil(game, () => leaderboard.IsLoaded && !leaderboard.IsPopupTweening);
        shot = Capture(game, "leaderboard.png");
        Assert.Equal([87_904L, 63_410L, 41_250L, 12_033L], leaderboard.Scores.Select(s => s.Score));
        Assert.True(IsCream(At(shot, 60, 254)), "best row: " + At(shot, 60, 254));
        leaderboard.OnPopupOk();
        RunUntil(game, () => UIPopupBase.PopupCount == 0);

        NativeManager.Instance!.Invites(null);
        for (int i = 0; i < 3; i++)
            game.RunOneFrame();
        // The pattern also fails on null, so the wait goes on while there is no current popup,
        // while it is tweening, or while IsKeyBackUsed is set.
        RunUntil(game, () => UIPopupBase.CurrentPopup() is { IsPopupTweening: false, IsKeyBackUsed: false });
        Assert.StartsWith(NativeManager.CopiedText, UIPopupBase.CurrentPopup()!.PopupText, StringComparison.Ordinal);
        Capture(game, "invite.png");
        // The clipboard is read back through the OS bridge and must hold the subject, one newline
        // and the text, exactly.
        Assert.Equal(NativeManager.InviteSubject + "\n" + NativeManager.InviteText, SdlOsBridge.ReadClipboard());
    }

    // 450 × 800 shows the 640 × 1136 design at 0.703 px per design px, centred.
    private static XnaColor At(Screenshot shot, float x, float y) => shot[(int)(225 + (x * 0.703f)), (int)(400 - (y * 0.703f))];

    private static bool IsCream(XnaColor c) => c.R > 230 && c.G > 225 && c.B > 210;

    /// <summary>
    /// Runs at most 600 frames and tests the condition before each, so a screen that is already
    /// settled costs none in the loop. The assertion turns a timeout into a failure, and the extra
    /// frame at the end lets the settled state be drawn.
    /// </summary>
    private static void RunUntil(DesktopGame game, Func<bool> done)
    {
        for (int i = 0; i < 600 && !done(); i++)
            game.RunOneFrame();
        Assert.True(done(), "the screen did not settle");
        game.RunOneFrame();
    }

    /// <summary>
    /// Asks for the capture before running the frame that fills it. The returned shot belongs to
    /// that frame, so a caller that changes the scene must capture again, as the scrolled list
    /// does.
    /// </summary>
    private static Screenshot Capture(DesktopGame game, string name)
    {
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        shot.SavePng(game.GraphicsDevice, Path.Combine(ShotDir, name));
        return shot;
    }

    /// <summary>
    /// Both template sets are registered before any UI is built, since the test opens popups from
    /// each of them later.
    /// </summary>
    private static void BuildScene()
    {
        PopupTemplates.Register();
        SocialTemplates.Register();
        var root = UIRoot.Create("Menu UI");
        var t = root.Transform;
        UIBuilder.Sprite(t, "bg", "img_bg_menu", Vector2.Zero, new Vector2(640, 1136));
        UIBuilder.Sprite(t, "logo", "img_logo", new Vector2(0, 330), new Vector2(420, 210), depth: 1);
        UIBuilder.Button(t, "rank", "img_btn_round_blue", new Vector2(-120, -300), new Vector2(88, 88), depth: 1);
        UIBuilder.Button(t, "achievement", "img_btn_round_purple", new Vector2(120, -300), new Vector2(88, 88), depth: 1);
        UIBuilder.Label(t, "version", "Client Version - v1.0.0", new Vector2(0, -480), new Vector2(400, 40), 24f, depth: 1, color: Color.FromHex("#D9DEEE"));
    }
}
