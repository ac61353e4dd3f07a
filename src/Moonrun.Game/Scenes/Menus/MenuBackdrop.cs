using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// The night castle behind the menus and the teaser, made of the run's own scenery: the moonlit
/// sky, the far castle drifting by, the towers, and the stone walk with the runner on it.
/// </summary>
public static class MenuBackdrop
{
    public sealed class Refs
    {
        public GameObject Towers = null!, Walk = null!, Runner = null!;
        public Animator RunnerAnimator = null!;
    }

    /// <param name="drift">How fast the far castle and the walk scroll (the teaser runs faster than the menu).</param>
    public static Refs Build(Scene scene, float drift, bool runner = true)
    {
        var refs = new Refs();
        var camera = Obj(scene, "Main Camera", 0, 0, -10);
        camera.AddComponent(new Camera { Background = new Rgba(8, 10, 26) });
        camera.AddComponent<CameraSet>();

        var sky = Obj(scene, "Sky", 0, 0, 50);
        Sprite(sky, RunArt.Sky, 17.8f, 10f, -100);

        const float farTile = 18.78f;
        for (int i = 0; i < 3; i++)
        {
            var tile = Obj(scene, "FarTile" + i, -8.9f + farTile / 2 + i * farTile, 0.4f, 40);
            Sprite(tile, RunArt.FarCastle, farTile + 0.02f, 6.5f, -90);
            tile.AddComponent(new ShowcaseScroll { Speed = drift * 0.35f, Wrap = farTile * 3, LeftEdge = -8.9f - farTile / 2 });
        }

        refs.Towers = Obj(scene, "AllTowers", 0, -0.6f, 30);
        Sprite(refs.Towers, RunArt.Level1Towers, 17.8f, 6f, -80);

        refs.Walk = Obj(scene, "StoneWalk", 0, 0, 10);
        const float wallTile = 3.2f;
        for (int i = 0; i < 8; i++)
        {
            var tile = Child(refs.Walk, "WalkTile" + i, -8.9f + i * wallTile, RunScene.FloorTop);
            Sprite(tile, RunArt.StoneWall, wallTile + 0.01f, 2.1f, -10);
            tile.AddComponent(new ShowcaseScroll { Speed = drift, Wrap = wallTile * 8, LeftEdge = -8.9f - wallTile });
        }

        var dust = Obj(scene, "MoonDust", 0, 1, 5);
        dust.AddComponent(new ParticleEffect
        {
            PlayOnAwake = true, Rate = 10, MaxParticles = 60, ShapeBox = new Vector2(18, 8), Direction = 200, Spread = 40,
            SpeedMin = 0.2f, SpeedMax = 0.5f, LifeMin = 3, LifeMax = 6, StartSize = 0.1f, EndSize = 0.02f,
            StartColor = Rgba.Hex("#c9d6ff").WithAlpha(0.6f), EndColor = Rgba.Hex("#7fe8ff").WithAlpha(0f), SortingOrder = 5,
        });

        refs.Runner = Obj(scene, "MenuRunner", -5.82f, RunScene.FloorTop + 0.8f, 0);
        Sprite(refs.Runner, RunArt.HeroRun, 1.9f, 1.9f, 20);
        refs.RunnerAnimator = refs.Runner.AddComponent(new Animator { Controller = Art.CharacterAnimations.Create() });
        refs.RunnerAnimator.SetInteger(Art.CharacterAnimations.Parameter, -1);
        if (!runner) refs.Runner.Hide();
        return refs;
    }
}
