namespace Moonrun.Game;

/// <summary>
/// Every tag the game gives its objects and compares, written once: a tag misspelt in one
/// place would compile and quietly never match.
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";

    public const string Player = "Player";
    public const string Ground = "Ground";
    /// <summary>Bullets.</summary>
    public const string Tir = "Tir";

    // What the director puts on the track; what each does is in Run/HazardKinds.
    public const string Barrier = "Barrier";
    public const string BarrierOnAir = "BarrierOnAir";
    public const string DeadBarrier = "DeadBarrier";
    public const string DeadBarrierOnAir = "DeadBarrierOnAir";
    public const string Enemy = "Enemy";
    public const string EnemyOnAir = "EnemyOnAir";
    public const string Cassette = "Cassette";
    public const string CassetteGroup = "CassetteGroup";
    public const string Magnet = "Magnet";
    public const string Boost = "Boost";

    public const string GoldMedal = "GoldMedal";
    public const string SilverMedal = "SilverMedal";
    public const string BronzeMedal = "BronzeMedal";

    /// <summary>Every sound the pause and the loading screen pause or stop.</summary>
    public const string AudioSource = "AudioSource";
    /// <summary>The pegs of the prize wheel.</summary>
    public const string TouchPointWheel = "TouchPointWheel";
    /// <summary>Shown over a run but not part of it (achievement toasts depend on the profile, not on the run): a replay's fingerprint leaves it out.</summary>
    public const string NotOfTheRun = "NotOfTheRun";
}
