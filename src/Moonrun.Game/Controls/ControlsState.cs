using Moonrun.Engine.UI;

namespace Moonrun.Game.Controls;

/// <summary>What came of an attempt to bind a key.</summary>
public enum BindResult { Bound, Cleared, Clash, WrongDevice, Reserved }

/// <summary>
/// The player's key bindings: each action has two keyboard keys and one gamepad button. Kept in
/// the stored settings under "Controls.&lt;Action&gt;.&lt;slot&gt;" (the key's number; 0 = none), so they
/// survive a restart; a value that makes no sense there falls back to the default.
/// </summary>
public sealed class ControlsState
{
    public const int Slots = 3;
    public const int PadSlot = 2;

    private readonly Key[,] keys = new Key[GameActions.All.Length, Slots];
    private readonly NavigationKeys navigation = new();

    public ControlsState() => ResetToDefaults(null);

    /// <summary>Goes up with every change, so captions know when to be written again.</summary>
    public int Version { get; private set; }

    /// <summary>The default of each action: the keys the run has always had, then the pad.</summary>
    public static Key Default(GameAction action, int slot) => (action, slot) switch
    {
        (GameAction.Jump, 0) => Key.Space, (GameAction.Jump, 1) => Key.Up, (GameAction.Jump, 2) => Key.PadA,
        (GameAction.Fire, 0) => Key.Right, (GameAction.Fire, 2) => Key.PadX,
        (GameAction.Wolf, 0) => Key.Z, (GameAction.Wolf, 2) => Key.PadY,
        (GameAction.Magnet, 0) => Key.X, (GameAction.Magnet, 2) => Key.PadLeftShoulder,
        (GameAction.Boost, 0) => Key.C, (GameAction.Boost, 2) => Key.PadRightShoulder,
        (GameAction.Pause, 0) => Key.P, (GameAction.Pause, 1) => Key.Escape, (GameAction.Pause, 2) => Key.PadStart,
        (GameAction.Resume, 0) => Key.O,
        (GameAction.Restart, 0) => Key.R, (GameAction.Restart, 2) => Key.PadBack,
        (GameAction.Revive, 0) => Key.E, (GameAction.Revive, 2) => Key.PadRightTrigger,
        (GameAction.MenuUp, 0) => Key.Up, (GameAction.MenuUp, 2) => Key.PadUp,
        (GameAction.MenuDown, 0) => Key.Down, (GameAction.MenuDown, 2) => Key.PadDown,
        (GameAction.MenuLeft, 0) => Key.Left, (GameAction.MenuLeft, 2) => Key.PadLeft,
        (GameAction.MenuRight, 0) => Key.Right, (GameAction.MenuRight, 2) => Key.PadRight,
        (GameAction.MenuAccept, 0) => Key.Enter, (GameAction.MenuAccept, 2) => Key.PadA,
        (GameAction.MenuBack, 0) => Key.Escape, (GameAction.MenuBack, 2) => Key.PadB,
        _ => Key.None,
    };

    /// <summary>Keys the window keeps for itself (full screen, the figures overlay, focus moves, Alt+Enter).</summary>
    public static bool IsReserved(Key key) => key is Key.F11 or Key.F3 or Key.Tab or Key.LeftAlt or Key.RightAlt;

    public Key this[GameAction action, int slot] => keys[(int)action, slot];

    public static string SettingKey(GameAction action, int slot) => "Controls." + action + "." + slot;

    /// <summary>The action went down this frame on any of its keys (a key the canvas used does not count).</summary>
    public bool Pressed(IInput input, GameAction action, Canvas? canvas = null)
    {
        int a = (int)action;
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[a, s];
            if (k != Key.None && input.GetKeyDown(k) && canvas?.Consumed(k) != true) return true;
        }
        return false;
    }

    /// <summary>The action and slot that hold a key among the actions of the same kind (run or menu), if any.</summary>
    public (GameAction Action, int Slot)? Holder(Key key, bool menu)
    {
        if (key == Key.None) return null;
        foreach (var a in GameActions.All)
        {
            if (a.IsMenu() != menu) continue;
            for (int s = 0; s < Slots; s++) if (keys[(int)a, s] == key) return (a, s);
        }
        return null;
    }

    /// <summary>
    /// Binds a key to one slot. A key another action of the same kind holds is refused (Clash)
    /// unless <paramref name="swap"/> is set, when the two trade keys. Key.None clears the slot.
    /// </summary>
    public BindResult Bind(GameAction action, int slot, Key key, bool swap = false)
    {
        if (key == Key.None) { Set(action, slot, Key.None); return BindResult.Cleared; }
        if (IsReserved(key)) return BindResult.Reserved;
        if (key.IsPadButton() != (slot == PadSlot)) return BindResult.WrongDevice;
        if (Holder(key, action.IsMenu()) is { } holder && !(holder.Action == action && holder.Slot == slot))
        {
            if (holder.Action == action) { Set(action, holder.Slot, keys[(int)action, slot]); Set(action, slot, key); return BindResult.Bound; }
            if (!swap) return BindResult.Clash;
            Set(holder.Action, holder.Slot, keys[(int)action, slot]);
        }
        Set(action, slot, key);
        return BindResult.Bound;
    }

    private void Set(GameAction action, int slot, Key key)
    {
        keys[(int)action, slot] = key;
        Version++;
        Apply();
    }

    public void ResetToDefaults(IStoredSettings? settings)
    {
        foreach (var a in GameActions.All)
            for (int s = 0; s < Slots; s++) keys[(int)a, s] = Default(a, s);
        Version++;
        Apply();
        if (settings != null) Save(settings);
    }

    public void Save(IStoredSettings settings)
    {
        foreach (var a in GameActions.All)
            for (int s = 0; s < Slots; s++) settings.SetInt(SettingKey(a, s), (int)keys[(int)a, s]);
        settings.Flush();
    }

    /// <summary>
    /// Reads the stored bindings; a slot missing, unknown, reserved or of the wrong device keeps
    /// its default. A hand-edited file may give one key to two actions: the first keeps it and the
    /// later slot is left empty, so one press never does two things.
    /// </summary>
    public void Load(IStoredSettings settings)
    {
        ResetToDefaults(null);
        foreach (var a in GameActions.All)
            for (int s = 0; s < Slots; s++)
            {
                string name = SettingKey(a, s);
                if (!settings.HasKey(name)) continue;
                int v = settings.GetInt(name, -1);
                if (v < 0 || v >= KeyKinds.Count) continue;
                var key = (Key)v;
                if (key != Key.None && (IsReserved(key) || key.IsPadButton() != (s == PadSlot))) continue;
                keys[(int)a, s] = key;
            }
        foreach (var a in GameActions.All)
            for (int s = 0; s < Slots; s++)
                if (Holder(keys[(int)a, s], a.IsMenu()) is { } first && !(first.Action == a && first.Slot == s))
                    keys[(int)a, s] = Key.None;
        Version++;
        Apply();
    }

    /// <summary>Reads the stored bindings and lets every canvas of the session navigate with them.</summary>
    public static void Install(Session session)
    {
        var controls = GameState.Of(session).Controls;
        controls.Load(session.Settings);
        session.SetService(controls.navigation);
    }

    /// <summary>The interface's navigation keys follow the menu bindings.</summary>
    public NavigationKeys Navigation => navigation;

    private void Apply()
    {
        navigation.Up = Row(GameAction.MenuUp);
        navigation.Down = Row(GameAction.MenuDown);
        navigation.Left = Row(GameAction.MenuLeft);
        navigation.Right = Row(GameAction.MenuRight);
        navigation.Accept = Row(GameAction.MenuAccept);
        navigation.Back = Row(GameAction.MenuBack);
    }

    private Key[] Row(GameAction a) => new[] { keys[(int)a, 0], keys[(int)a, 1], keys[(int)a, 2] };

    /// <summary>The key to write on a caption: the pad's button when the pad was used last, else the first key.</summary>
    public string Describe(GameAction action, InputDevice device)
    {
        int a = (int)action;
        if (device == InputDevice.Gamepad && keys[a, PadSlot] != Key.None) return KeyNames.Of(keys[a, PadSlot]);
        if (keys[a, 0] != Key.None) return KeyNames.Of(keys[a, 0]);
        if (keys[a, 1] != Key.None) return KeyNames.Of(keys[a, 1]);
        return KeyNames.Of(keys[a, PadSlot]);
    }

    /// <summary>Both keyboard keys, "SPACE or UP", for help texts.</summary>
    public string DescribeKeys(GameAction action, InputDevice device)
    {
        int a = (int)action;
        if (device == InputDevice.Gamepad && keys[a, PadSlot] != Key.None) return KeyNames.Of(keys[a, PadSlot]);
        var k0 = keys[a, 0]; var k1 = keys[a, 1];
        if (k0 != Key.None && k1 != Key.None) return KeyNames.Of(k0) + " or " + KeyNames.Of(k1);
        return Describe(action, device);
    }

    /// <summary>The device whose glyphs captions show: the one used last, when the host can tell.</summary>
    public static InputDevice DeviceOf(Session session) => session.Input is IGamepadInput pad ? pad.LastDevice : InputDevice.Keyboard;
}
