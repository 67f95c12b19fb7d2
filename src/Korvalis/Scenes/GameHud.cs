using Korvalis.Engine.Objects;
using Korvalis.Game;

namespace Korvalis.Scenes;

/// <summary>Builds the HUD of the Game scene with its pause, result and failure screens.</summary>
public static class GameHud
{
    public static GameUI Build() => new GameObject("hud").AddComponent<GameUI>();
}
