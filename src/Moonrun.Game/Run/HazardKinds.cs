using System.Collections.Immutable;

namespace Moonrun.Game.Run;

/// <summary>How the character meets a kind that kills.</summary>
public enum Death : byte
{
    None,
    /// <summary>Run into (a collision): thrown down dead at once.</summary>
    Crash,
    /// <summary>Hit in the air (a collision): the falling pose until near the ground, then dead.</summary>
    Knocked,
    /// <summary>Caught by an enemy (a trigger): the enemy's own component ends the run; the character falls and burns.</summary>
    Caught,
}

/// <summary>What the autopilot bot makes of a kind.</summary>
public enum BotSees : byte { Nothing, Avoids, Shoots }

/// <summary>One row of <see cref="HazardKinds"/>.</summary>
public sealed record HazardKind(string Tag, Death Death, string? Cause, bool StopsBullets, bool ClearedByWolf, bool ClearedByRevive, BotSees Bot)
{
    public bool Kills => Death != Death.None;
    public bool BotAvoids => Bot != BotSees.Nothing;
}

/// <summary>
/// Everything the director puts on the track, by tag, and what each does: the character, the
/// gun, the game over, the wolf, the bot and the director all read this table, so a new kind is
/// a row here, a picture and a template. A barrier is two tags: its root (cleared, stops
/// bullets) and its hit box (kills); an enemy is one.
/// </summary>
public static class HazardKinds
{
    // shot: bullets end on it; wolf, revive: cleared by them
    //                                                       tag                    death          cause               shot   wolf   revive bot
    public static readonly HazardKind Barrier          = new(Tags.Barrier,          Death.None,    null,               true,  true,  true,  BotSees.Nothing);
    public static readonly HazardKind BarrierOnAir     = new(Tags.BarrierOnAir,     Death.None,    null,               true,  true,  true,  BotSees.Nothing);
    public static readonly HazardKind DeadBarrier      = new(Tags.DeadBarrier,      Death.Crash,   "a barrier",        true,  false, false, BotSees.Avoids);
    public static readonly HazardKind DeadBarrierOnAir = new(Tags.DeadBarrierOnAir, Death.Knocked, "a flying barrier", true,  false, false, BotSees.Avoids);
    public static readonly HazardKind Enemy            = new(Tags.Enemy,            Death.Caught,  "an enemy",         false, true,  true,  BotSees.Shoots);
    public static readonly HazardKind EnemyOnAir       = new(Tags.EnemyOnAir,       Death.Caught,  "an enemy",         false, true,  true,  BotSees.Shoots);
    public static readonly HazardKind Cassette         = new(Tags.Cassette,         Death.None,    null,               false, true,  true,  BotSees.Nothing);
    // A group's cassettes are tagged one by one: the wolf takes those, a revive the whole group.
    public static readonly HazardKind CassetteGroup    = new(Tags.CassetteGroup,    Death.None,    null,               false, false, true,  BotSees.Nothing);
    public static readonly HazardKind Boost            = new(Tags.Boost,            Death.None,    null,               false, true,  true,  BotSees.Nothing);
    public static readonly HazardKind Magnet           = new(Tags.Magnet,           Death.None,    null,               false, true,  true,  BotSees.Nothing);

    /// <summary>Every row; the wolf clears in this order (one burst each).</summary>
    public static readonly ImmutableArray<HazardKind> All =
        [Barrier, BarrierOnAir, DeadBarrier, DeadBarrierOnAir, Enemy, EnemyOnAir, Cassette, CassetteGroup, Boost, Magnet];

    public static readonly ImmutableArray<string> ClearedByWolf = [.. All.Where(k => k.ClearedByWolf).Select(k => k.Tag)];
    public static readonly ImmutableArray<string> ClearedByRevive = [.. All.Where(k => k.ClearedByRevive).Select(k => k.Tag)];
    public static readonly ImmutableArray<HazardKind> AvoidedByBot = [.. All.Where(k => k.BotAvoids)];

    /// <summary>The row of a tag, or null for a tag that is not on the track.</summary>
    public static HazardKind? Of(string tag)
    {
        foreach (var k in All)
            if (string.Equals(k.Tag, tag, StringComparison.Ordinal)) return k;
        return null;
    }

    /// <summary>
    /// Throws, naming the template, the tag and <paramref name="user"/>, when anything in the
    /// template carries a tag the table does not list: a new kind whose row was forgotten would
    /// otherwise run through every contact untouched.
    /// </summary>
    public static void RequireKnown(GameObject template, string user) => RequireKnown(template, template, user);

    private static void RequireKnown(GameObject template, GameObject part, string user)
    {
        if (part.Tag is not (Tags.Untagged or Tags.Ground) && Of(part.Tag) == null)
            throw new InvalidOperationException(
                $"{user}: {part.Name} of the template {template.Name} carries the tag \"{part.Tag}\", which has no row in {nameof(HazardKinds)}.");
        foreach (var child in part.Transform.Children) RequireKnown(template, child.GameObject, user);
    }
}
