namespace Moonrun.Game.Run;

/// <summary>Plays its clip once and removes itself when done (the enemies' death sounds).</summary>
public class OneShotSound : Component
{
    public float Lifetime = 2f;
    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        source?.Play();
        Invoke(nameof(Remove), Lifetime);
    }

    public void Remove() => Destroy(GameObject);
}
