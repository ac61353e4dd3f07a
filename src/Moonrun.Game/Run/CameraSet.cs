namespace Moonrun.Game.Run;

/// <summary>Fixes the screen when a scene starts: 1280 × 720 in a window, never sleeping, landscape only.</summary>
public class CameraSet : GameComponent
{
    protected override void Start()
    {
        var app = Session.Application;
        app.SetResolution(1280, 720, false);
        app.NeverSleep = true;
        app.AutorotateToLandscapeLeft = true;
        app.AutorotateToLandscapeRight = true;
        app.AutorotateToPortrait = false;
        app.AutorotateToPortraitUpsideDown = false;
        app.Orientation = ScreenOrientation.AutoRotation;
    }
}
