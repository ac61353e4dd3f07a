using Moonrun.Engine;

namespace Moonrun.Game;

/// <summary>The player character. Its run behaviour is completed together with physics; the
/// director already needs its animator to speed the run animation up at level 2.</summary>
public partial class CharacterMoves : GameComponent
{
    /// <summary>The character's animator; its int parameter "AP" selects the clip.</summary>
    public Animator? DazevaAnimator;
}
