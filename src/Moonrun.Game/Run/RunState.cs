using Moonrun.Engine;

namespace Moonrun.Game;

// Class-level fields of the run, one record per owning class. They live for the whole session
// and survive scene loads; the run start and the restart reset chosen subsets of them.

public sealed class CharacterMovesState
{
    public bool IsDead;
    public bool OnGround;
    public bool IsJumping;
    public bool IsDoubleJumping;
}

public sealed class AIGameState
{
    public bool CanMakeCassteDazeva;
    public bool CanMakeItemShoes;
    public bool CanMakeItemSpeaker;
    /// <summary>Entry 0 the first pick-up template, entry 1 the second; replaced when a director is created.</summary>
    public List<GameObject> Items = new();
    public bool Level2;
}

public sealed class GunJobState
{
    public int EnemyCountForBonus = 15;
    public int NumberOfEnemyKilled;
    public bool Shooting;
}

public sealed class MoveObjectState
{
    public float SpeedMove;
}

public sealed class GoState
{
    public bool Tutorial;
    public bool IsStarting;
}

public sealed class PauseMenuState
{
    public bool IsPuase;
    public float LastScaleTime;
}

public sealed class HUDScoresState
{
    public float Xtimer = 1;
    public int ScoreCounter;
    public bool DontRepeatCancel;
}

public sealed class GameOverState
{
    public int ThisGameMagnetNum;
    public int ThisGameBoostNum;
    public int ThisGameCassetteNum;
    public bool ItWasShown;
}

public sealed class WolfItemState
{
    public bool WolfIsActive;
    public bool WolfIsTransfer;
}

public sealed class MagnetItemState
{
    public bool MagnetIsActive;
}

public sealed class BoostItemState
{
    public bool BoostIsActive;
}

public sealed class MakeMedalState
{
    public bool MedalIsMakingDone;
}

public sealed class TutorialScriptState
{
    public int PageCounter = 1;
}
