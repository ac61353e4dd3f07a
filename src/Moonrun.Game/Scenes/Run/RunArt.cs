namespace Moonrun.Game.Scenes.Run;

/// <summary>Names of the pictures, clips and sounds the run scenes draw and play (made by the art library).</summary>
public static class RunArt
{
    // Backgrounds and scenery
    public const string Sky = "bg-sky", SkyLevel2 = "bg-sky-blood", FarCastle = "bg-far-castle", Level1Towers = "bg-towers",
        Level2Towers = "bg-towers-burning", StoneWall = "ground-stone";
    // The second map, outside the walls: its own far ridge, near band (burning at level two) and road.
    public const string FarRidge = "bg-far-ridge", Deadwood = "bg-deadwood", DeadwoodBurning = "bg-deadwood-burning", EarthRoad = "ground-earth";
    // Hazards
    public const string Spikes = "barrier-spikes", Tombstone = "barrier-tombstone", IronMaiden = "barrier-maiden",
        Chandelier = "air-chandelier", Platform = "air-platform", Cage = "air-cage", Gargoyle = "air-gargoyle";
    public const string Ghoul = "enemy-ghoul", Skeleton = "enemy-skeleton", Pumpkin = "enemy-pumpkin", Bat = "enemy-bat";
    // Pick-ups
    public const string Cassette = "cassette", BoostPickUp = "pickup-boost", MagnetPickUp = "pickup-magnet",
        GoldMedal = "medal-gold", SilverMedal = "medal-silver", BronzeMedal = "medal-bronze", Bullet = "bullet";
    // Character clips
    public const string HeroRun = "hero-run";
    // Interface icons
    public const string IconJump = "icon-jump", IconFire = "icon-fire", IconPause = "icon-pause", IconWolf = "icon-wolf",
        IconMagnet = "icon-magnet", IconBoost = "icon-boost", IconCassette = "icon-cassette", IconHeart = "icon-heart",
        IconScore = "icon-moon";
    // Sounds
    public const string SndJump = "jump", SndDoubleJump = "double-jump", SndShot = "shot", SndCassette = "cassette",
        SndPickUp = "pick-up", SndHit = "hit", SndDeath = "death", SndLevelUp = "level-up", SndButton = "button",
        SndWin = "win", SndRun = "footsteps", SndRunFast = "footsteps-fast", SndRunWolf = "wolf-paws", SndTransform = "transform", SndLimit = "denied", RunTheme = "run-theme", WolfTheme = "wolf-theme", MenuTheme = "menu-theme";
}
