using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes;

/// <summary>
/// Plays the menu animator's states: whenever "MenuHandler" changes, the panel of the new state
/// slides in from the side over <see cref="SlideSeconds"/> (ease-out) while the old one slides out
/// the other way. 0 ("back") shows the main menu. The profile strip shows on every state but the
/// title screen.
/// </summary>
public sealed class MenuView : GameComponent
{
    public const float SlideSeconds = 0.3f;

    public MenuController Menu = null!;
    public readonly Dictionary<int, UIElement> Panels = new();
    public GameObject? ProfileStrip;

    private int shown = int.MinValue;
    private UIElement? incoming, outgoing;
    private float t = 1f;
    private int direction = 1;

    /// <summary>The panel that is (or is becoming) visible.</summary>
    public UIElement? Current => incoming;
    public int ShownState => shown;
    public bool Sliding => t < 1f;

    public static int PanelFor(int menuHandler) => menuHandler == MenuController.Back ? MenuController.MainMenu : menuHandler;

    protected override void Update()
    {
        int wanted = PanelFor(Menu.Current);
        if (wanted != shown) Switch(wanted);
        if (t < 1f)
        {
            t = Math.Min(1f, t + Session.DeltaTime / SlideSeconds);
            float e = 1f - (1f - t) * (1f - t) * (1f - t);
            if (incoming != null) incoming.Position = new Vector2(direction * 1280f * (1f - e), 0);
            if (outgoing != null)
            {
                outgoing.Position = new Vector2(-direction * 1280f * e, 0);
                if (t >= 1f) { outgoing.GameObject.Hide(); outgoing.Position = Vector2.Zero; outgoing = null; }
            }
        }
    }

    private void Switch(int wanted)
    {
        // Deeper panels come in from the right; going back they come from the left.
        direction = wanted >= shown || shown == int.MinValue ? 1 : -1;
        if (outgoing != null) { outgoing.GameObject.Hide(); outgoing.Position = Vector2.Zero; }
        outgoing = incoming;
        Panels.TryGetValue(wanted, out incoming);
        if (incoming == outgoing) outgoing = null;
        incoming?.GameObject.Show();
        bool first = shown == int.MinValue;
        shown = wanted;
        ProfileStrip?.SetActive(wanted != MenuController.TitleScreen);
        if (first)
        {
            t = 1f;
            if (incoming != null) incoming.Position = Vector2.Zero;
        }
        else t = 0f;
        // A state without its own panel (a plug-in that is not there) shows nothing but the strip.
    }
}
