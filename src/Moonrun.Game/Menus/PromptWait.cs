using Moonrun.Engine.UI;

namespace Moonrun.Game.Menus;

/// <summary>
/// A prompt that comes up by itself (the news banner, the rating prompt) waits while another
/// dialog of its canvas is up: the one opened last takes the keys, but the one made later is drawn
/// on top, so two at once could leave the player pressing a dialog hidden under another.
/// </summary>
public static class PromptWait
{
    /// <summary>Seconds between two looks while it waits.</summary>
    public const float Retry = 0.25f;

    public static bool DialogUp(GameObject? panel)
    {
        if (panel?.GetComponent<UIElement>() is not { } e) return false;
        return Canvas.Of(e) is { TopDialog: { } top } && top.GameObject != panel;
    }
}
