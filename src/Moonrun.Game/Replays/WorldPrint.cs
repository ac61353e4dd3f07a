namespace Moonrun.Game.Replays;

/// <summary>
/// A 64-bit fingerprint of the world as a frame left it: every shown object of the scene (not those the session keeps across loads, nor those tagged as not of the run), its name and place (as
/// float bits), the run's score and the profile's cassettes. Two runs agree on it only when they
/// agree on the whole last frame; the names are hashed by their characters, never by the
/// process's string hash, so another process gets the same print.
/// </summary>
public static class WorldPrint
{
    private const ulong Offset = 14695981039346656037, Prime = 1099511628211;

    public static ulong Of(Session session)
    {
        ulong h = Offset;
        var state = GameState.Of(session);
        h = Mix(h, (uint)state.HUDScores.ScoreCounter);
        h = Mix(h, (uint)state.SaveScores.CassetteNum);
        if (session.ActiveScene is not { } scene) return h;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // What the session keeps across loads (upload jobs, the menu's music) is not the run's.
            if (o.IsDestroyed || !o.ActiveInHierarchy || session.IsKept(o) || o.CompareTag(Tags.NotOfTheRun)) continue;
            foreach (char c in o.Name) h = Mix(h, c);
            var p = o.Transform.Position;
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.X));
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.Y));
        }
        return h;
    }

    /// <summary>One step of a run's course folded into <paramref name="h"/>: where the character is and how it moves, the score, the cassettes, how many copies of templates were placed.</summary>
    public static ulong Step(ulong h, GameState state, Transform character, Rigidbody2D? body, int placed)
    {
        var p = character.Position;
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.X));
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.Y));
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(body?.Velocity.Y ?? 0));
        h = Mix(h, (uint)state.HUDScores.ScoreCounter);
        h = Mix(h, (uint)state.SaveScores.CassetteNum);
        return Mix(h, (uint)placed);
    }

    public const ulong Start = Offset;

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= Prime; }
        return h;
    }
}
