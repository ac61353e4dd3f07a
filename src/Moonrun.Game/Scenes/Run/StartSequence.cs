using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>
/// The start banner of a run: "READY", then "GO!"; when it ends it lets the run go and stops the
/// start particles. Timing: 1.2 s of READY, 0.8 s of GO, particles off 0.6 s later.
/// </summary>
public sealed class StartSequence : GameComponent
{
    public Go Go = null!;
    public Text? Banner;
    public float ReadyFor = 1.2f, GoFor = 0.8f;

    protected override void Start()
    {
        if (Banner != null) { Banner.Value = "READY"; Banner.GameObject.Show(); }
        Invoke(nameof(ShowGo), ReadyFor);
        Invoke(nameof(LetGo), ReadyFor + GoFor);
        Invoke(nameof(ParticlesOff), ReadyFor + GoFor + 0.6f);
    }

    public void ShowGo() { if (Banner != null) Banner.Value = "GO!"; }

    public void LetGo()
    {
        Banner?.GameObject.Hide();
        Go.PlayerGo();
    }

    public void ParticlesOff() => Go.OffParticleGo();
}
