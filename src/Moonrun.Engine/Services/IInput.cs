namespace Moonrun.Engine.Services;

/// <summary>Keyboard and mouse as the game sees them within one frame.</summary>
public interface IInput
{
    /// <summary>The key went down at least once since the previous frame.</summary>
    bool GetKeyDown(Key key);
    bool GetKey(Key key);
    /// <summary>Mouse clicks (canvas coordinates, 1280 × 720, y down) since the previous frame.</summary>
    IReadOnlyList<System.Numerics.Vector2> Clicks { get; }
    /// <summary>Text typed since the previous frame.</summary>
    string TypedText { get; }
    void BeginFrame();
}
