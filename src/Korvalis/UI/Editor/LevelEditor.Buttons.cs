using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Scenes;
using Korvalis.Levels;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.UI.Menu;

namespace Korvalis.UI.Editor;

/// <summary>The editor's buttons, and the bot's verification run.</summary>
public sealed partial class LevelEditor
{
    public const string VerifyingMessage = "The bot is playing the level…";
    public const string NoVerifierMessage = "The bot cannot play here: verifying needs the game's own program.";
    public const string SavedMessage = "Saved in My levels.";
    public const string UnsavedNotice = "Leave the editor without saving?";

    private IVerifyRun? m_Verify;
    private string? m_VerifyCode;

    /// <summary>Whether the bot's run is going on.</summary>
    public bool IsVerifying => m_Verify is not null;

    /// <summary>Back to the menu's My levels, asking first when there are unsaved changes.</summary>
    public void OnClickBack()
    {
        SoundManager.Instance?.PlayBtnNegative();
        if (m_Model.IsDirty)
            UIPopupBase.SimpleNotice(UnsavedNotice, "NOTICE", Leave);
        else
            Leave();
    }

    public void OnClickName()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (m_Typing)
        {
            StopTyping();
            return;
        }
        m_Typing = true;
        KeysToButtons(false);
        Refresh();
    }

    public void OnClickUndo()
    {
        m_Model.Undo();
        Refresh();
    }

    public void OnClickRedo()
    {
        m_Model.Redo();
        Refresh();
    }

    public void OnClickSpeed(int step) => Change(() => m_Model.SetBallSpeed(m_Model.Level.BallSpeed + step));

    public void OnClickScale(int step) => Change(() => m_Model.SetBrickScale(m_Model.Level.BrickScale + (2 * step)));

    public void OnClickGap(int step) => Change(() => m_Model.SetBrickGap(m_Model.Level.BrickGap + step));

    public void OnClickColumns(int step) => Change(() => m_Model.SetColumns(m_Model.Level.Columns + step));

    public void OnClickClear() => Change(m_Model.ClearBricks);

    public void OnClickSave()
    {
        SoundManager.Instance?.PlayBtnPositive();
        string? error = m_Model.Save();
        Refresh();
        Say(error ?? SavedMessage);
    }

    /// <summary>Plays the level in the Game scene; play comes back here, to this session.</summary>
    public void OnClickPlay()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (Refuse())
            return;
        // The best time of a saved level counts only for the layout that was saved.
        CustomPlay.Choose(m_Model.Level, m_Model.IsDirty ? null : m_Model.MyLevelId, m_Model);
        AppManager.Instance!.SelectLevelType = LevelType.Custom;
        LeaveFor(GameScene.Name);
    }

    /// <summary>Lets the bot play the level headless; a clear verifies this very layout.</summary>
    public void OnClickVerify()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (m_Verify is not null || Refuse())
            return;
        var verifier = LevelVerifier.Current;
        if (verifier is null)
        {
            Say(NoVerifierMessage);
            return;
        }
        m_VerifyCode = LevelCode.Encode(Unverified(), DataManager.Instance);
        m_Verify = verifier.Start(m_VerifyCode);
        Say(VerifyingMessage);
    }

    /// <summary>Puts the level's share code on the clipboard and shows it.</summary>
    public void OnClickShare()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (Refuse())
            return;
        UIMyLevels.ShowCode(m_Model.Level);
    }

    public const string PublishUnsavedMessage = "Save the level and clear it with PLAY first: a level is published with your clear of it, which the server checks.";

    /// <summary>Publishes the saved level to WORLD with the player's best clear of it.</summary>
    public void OnClickPublish()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (Refuse())
            return;
        if (m_Model.IsDirty || m_Model.MyLevelId is not { } id || MyLevels.Open(id) is not { } saved)
        {
            Say(PublishUnsavedMessage);
            return;
        }
        WorldPlay.Publish(saved, (text, title) => UIPopupBase.SimpleNotice(text, title));
    }

    private void PollVerify()
    {
        if (m_Verify is not { Done: true } run)
            return;
        float? seconds = run.ClearSeconds;
        string? error = run.Error;
        StopVerify();
        m_Message = null;
        if (error is not null)
        {
            Log.Warning(error);
            Say(error);
            return;
        }
        // A layout changed while the bot played is not the one it cleared.
        if (seconds is float s && LevelCode.Encode(Unverified(), DataManager.Instance) == m_VerifyCode)
        {
            string? unsaved = m_Model.Verified(s);
            Refresh();
            if (unsaved is not null)
                Say(unsaved);
            return;
        }
        Refresh();
        if (seconds is null)
            Say("The bot did not clear the level within " + (LevelVerifier.PlaySeconds / 60).ToString(CultureInfo.InvariantCulture) + " minutes of play.");
    }

    private void StopVerify()
    {
        m_Verify?.Dispose();
        m_Verify = null;
    }

    private CustomLevel Unverified()
    {
        var level = m_Model.Level.Clone();
        level.VerifiedSeconds = null;
        level.TrimRows();
        return level;
    }

    /// <summary>Whether the level cannot be played, in which case the player is told why.</summary>
    private bool Refuse()
    {
        string? problem = CustomLevelCheck.Problem(m_Model.Level, DataManager.Instance!);
        if (problem is null)
            return false;
        UIPopupBase.SimpleNotice(problem, "NOTICE");
        return true;
    }

    private void Change(Action change)
    {
        SoundManager.Instance?.PlayBtnPositive();
        change();
        Refresh();
    }

    private void Leave()
    {
        CustomPlay.ShowMyLevels = true;
        LeaveFor(MenuScene.SceneName);
    }

    private void LeaveFor(string scene)
    {
        StopVerify();
        touchBlock.SetActive(true);
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () => SceneManager.LoadScene(scene));
    }
}
