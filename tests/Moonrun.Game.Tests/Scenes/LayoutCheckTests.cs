using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Scenes;

/// <summary>Every registered scene, and every dialog in it opened in turn, passes the layout check.</summary>
public class LayoutCheckTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in GameBoot.Start().SceneNames.Order()) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_and_each_of_its_dialogs_lays_out_cleanly(string name)
    {
        var problems = Sweep(name);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The scene as loaded, then with each of its dialogs opened in turn: what the layout check finds.</summary>
    public static List<string> Sweep(string name, Action<GameState>? profile = null, Action<Session>? booted = null)
    {
        var input = new ScriptedInput();
        var session = GameBoot.Start(new BootOptions { Clock = new ManualClock(), Random = new SystemRandom(3), Log = new ListLog(), Input = input, FailFast = true, Profile = profile });
        booted?.Invoke(session);
        // This version's news are seen: the banner opens when the sweep opens it, not by itself in
        // the middle of another dialog's check.
        session.Settings.SetFloat("version", WhatsNew.VersionNumber(session.Application.Version));
        session.LoadSceneNow(name);
        var host = new HeadlessHost(session);
        host.StepFrames(30);
        var problems = new List<string>();
        if (session.ActiveSceneName == name) problems.AddRange(LayoutCheck.Run(session, input).Select(p => "as loaded: " + p));

        var dialogs = new List<Dialog>();
        foreach (var o in session.ActiveScene!.Objects)
            if (o.GetComponent<Dialog>() is { } d) dialogs.Add(d);
        foreach (var d in dialogs)
        {
            if (session.ActiveSceneName != name || !d.IsAlive) break;
            bool wasOpen = d.GameObject.ActiveSelf;
            d.Open();
            host.StepFrames(2);
            problems.AddRange(LayoutCheck.Run(session, input).Select(p => $"with {d.GameObject.Name} open: " + p));
            if (!wasOpen && d.IsAlive) d.Close();
            host.StepFrames(2);
        }
        return problems;
    }
}
