using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>The profile panels' WATCH YOUR BEST: shown while a best run is kept, it plays the best of the maps' best runs again.</summary>
public sealed class WatchBestRun : GameComponent
{
    public Button[] Buttons = [];
    private int shown = -1;

    protected override void Update()
    {
        var replays = State.Replays;
        if (replays.Version == shown) return;
        shown = replays.Version;
        bool any = replays.BestOfAll(Session) != null;
        foreach (var b in Buttons) b.GameObject.SetActive(any);
    }

    public void Watch()
    {
        if (State.Replays.BestOfAll(Session) is { } best) WatchReplay.Open(Session, best);
    }
}
