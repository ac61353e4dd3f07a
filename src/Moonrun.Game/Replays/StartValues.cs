using System.Collections.Frozen;
using System.Reflection;

namespace Moonrun.Game.Replays;

/// <summary>
/// The starting values a run reads: every number and flag of the session's game state (the
/// profile's counts, what the last run left in the run's own records), kept when it differs from
/// a fresh session's, and the stored settings that change how input lands (key bindings, larger
/// text, fewer flashes). Only these names can be set back, so a recording cannot reach anything else.
/// </summary>
public static class StartValues
{
    private sealed record Slot(FieldInfo Member, FieldInfo Field, StartValueKind Kind);

    // The display, the bindings and the history are settings or files, not values a run starts from.
    private static readonly string[] NotRunState = [nameof(GameState.Controls), nameof(GameState.Display), nameof(GameState.RunHistory)];

    private static readonly FrozenDictionary<string, Slot> Slots = BuildSlots();

    private static FrozenDictionary<string, Slot> BuildSlots()
    {
        var slots = new Dictionary<string, Slot>(StringComparer.Ordinal);
        foreach (var member in typeof(GameState).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (member.FieldType.IsValueType || NotRunState.Contains(member.Name)) continue;
            foreach (var f in member.FieldType.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                StartValueKind? kind = f.FieldType == typeof(int) ? StartValueKind.Int
                    : f.FieldType == typeof(float) ? StartValueKind.Float
                    : f.FieldType == typeof(bool) ? StartValueKind.Bool : null;
                if (kind is { } k) slots[member.Name + "." + f.Name] = new Slot(member, f, k);
            }
        }
        return slots.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>The values of <paramref name="state"/> that a fresh session would not have, in a fixed order.</summary>
    public static List<StartValue> Capture(GameState state)
    {
        var fresh = new GameState(DateTime.MinValue);
        var list = new List<StartValue>();
        foreach (var (name, slot) in Slots.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var value = slot.Field.GetValue(slot.Member.GetValue(state))!;
            if (!value.Equals(slot.Field.GetValue(slot.Member.GetValue(fresh)))) list.Add(StartValue.Of(name, value));
        }
        return list;
    }

    /// <summary>Refuses a value no play could have left: a number out of all reason for its kind.</summary>
    public static void CheckRange(StartValue v)
    {
        bool sane = v.Kind switch
        {
            StartValueKind.Int => v.Bits is >= -1 and <= 100_000_000,
            StartValueKind.Float => float.IsFinite((float)v.Value) && Math.Abs((float)v.Value) <= 1e6f,
            _ => v.Bits is 0 or 1,
        };
        if (!sane) throw new RecordingException($"the recording gives '{Clip(v.Name)}' a value no play can have");
    }

    /// <summary>Sets the values into a fresh session's state; a name this build lacks or a value of the wrong kind is refused.</summary>
    public static void Apply(GameState state, IReadOnlyList<StartValue> values)
    {
        foreach (var v in values)
        {
            CheckRange(v);
            if (!Slots.TryGetValue(v.Name, out var slot)) throw new RecordingException($"the recording sets '{Clip(v.Name)}', which this build does not have");
            if (slot.Kind != v.Kind) throw new RecordingException($"the recording gives '{Clip(v.Name)}' a value of the wrong kind");
            slot.Field.SetValue(slot.Member.GetValue(state), v.Value);
        }
    }

    // ---- settings ----------------------------------------------------------------------------------
    private const string ReduceFlashes = "Display.ReduceFlashes", LargeText = "Display.LargeText";

    /// <summary>The bindings that are not the defaults, and the two display choices that move or grey out controls.</summary>
    public static List<(string Key, int Value)> CaptureSettings(GameState state)
    {
        var list = new List<(string, int)>();
        foreach (var a in GameActions.All)
            for (int s = 0; s < ControlsState.Slots; s++)
                if (state.Controls[a, s] != ControlsState.Default(a, s)) list.Add((ControlsState.SettingKey(a, s), (int)state.Controls[a, s]));
        if (state.Display.ReduceFlashes) list.Add((ReduceFlashes, 1));
        if (state.Display.LargeText) list.Add((LargeText, 1));
        return list;
    }

    private static readonly FrozenSet<string> SettingKeys = BuildSettingKeys();

    private static FrozenSet<string> BuildSettingKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal) { ReduceFlashes, LargeText };
        foreach (var a in GameActions.All)
            for (int s = 0; s < ControlsState.Slots; s++) keys.Add(ControlsState.SettingKey(a, s));
        return keys.ToFrozenSet(StringComparer.Ordinal);
    }

    public static void CheckSetting(int value)
    {
        if (value < 0 || value >= KeyKinds.Count) throw new RecordingException("the recording gives a setting a value no setting has");
    }

    /// <summary>Stored settings holding what the recording says (the rest at their defaults).</summary>
    public static MemorySettings SettingsOf(IReadOnlyList<(string Key, int Value)> settings)
    {
        var store = new MemorySettings();
        foreach (var (key, value) in settings)
        {
            CheckSetting(value);
            if (!SettingKeys.Contains(key)) throw new RecordingException($"the recording sets '{Clip(key)}', which is no setting of a run");
            store.SetInt(key, value);
        }
        return store;
    }

    private static string Clip(string s) => s.Length <= 48 ? s : s[..48] + "…";
}
