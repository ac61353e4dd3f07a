using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>Writes the best score on the score screen whenever it changes.</summary>
public sealed class BestScoreDisplay : GameComponent
{
    public Text Text = null!;
    private int shown = -1;

    protected override void LateUpdate()
    {
        int best = State.SaveScores.HighScore;
        if (best == shown) return;
        shown = best;
        Text.Value = NumberText.Of(best);
    }
}
