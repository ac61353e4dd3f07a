namespace Moonrun.Game.Scenes.Run;

/// <summary>Hides its object a while after it was shown (pick-up feedback).</summary>
public sealed class HideAfter : Component
{
    public float Seconds = 0.8f;
    private float shownFor;

    protected override void Update()
    {
        shownFor += Session.DeltaTime;
        if (shownFor >= Seconds) { shownFor = 0; GameObject.Hide(); }
    }
}
