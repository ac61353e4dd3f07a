using System.Numerics;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// Plays the menu animator's states: whenever "MenuHandler" changes, the panel of the new state
/// slides in from the side over <see cref="SlideSeconds"/> (ease-out) while the old one slides out
/// the other way, and the keyboard focus moves to the new panel's first control. 0 ("back") shows
/// the main menu. The profile strip shows on every state but the title screen; while the credits
/// roll, the panels give way to it.
/// </summary>
public sealed class MenuView : GameComponent
{
    public const float SlideSeconds = 0.3f;

    public MenuController Menu = null!;
    public Canvas? Canvas;
    public Cast? Cast;
    public GameObject? ProfileStrip;

    private readonly Dictionary<int, (UIElement Panel, UIElement? First)> panels = new();
    private int shown = int.MinValue;
    private UIElement? incoming, outgoing;
    private float t = 1f;
    private int direction = 1;
    private bool rolling;

    public void Add(int state, UIElement panel, UIElement? first) => panels[state] = (panel, first);

    /// <summary>The panel that is (or is becoming) visible.</summary>
    public UIElement? Current => incoming;
    public int ShownState => shown;
    public bool Sliding => t < 1f;

    public static int PanelFor(int menuHandler) => menuHandler == MenuController.Back ? MenuController.MainMenu : menuHandler;

    protected override void Update()
    {
        bool roll = Cast is { CastIsActive: true };
        if (roll != rolling)
        {
            rolling = roll;
            incoming?.GameObject.SetActive(!roll);
            ProfileStrip?.SetActive(!roll && shown != MenuController.TitleScreen);
        }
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
                if (t >= 1f) Retire();
            }
        }
    }

    private void Retire()
    {
        if (outgoing == null) return;
        outgoing.GameObject.Hide();
        outgoing.Position = Vector2.Zero;
        outgoing = null;
    }

    private void Switch(int wanted)
    {
        bool first = shown == int.MinValue;
        // Deeper panels come in from the right; going back they come from the left.
        direction = first || wanted >= shown ? 1 : -1;
        Retire();
        outgoing = incoming;
        incoming = null;
        UIElement? focus = null;
        if (panels.TryGetValue(wanted, out var p)) { incoming = p.Panel; focus = p.First; }
        if (incoming == outgoing) outgoing = null;
        incoming?.GameObject.SetActive(!rolling);
        shown = wanted;
        ProfileStrip?.SetActive(!rolling && wanted != MenuController.TitleScreen);
        if (first) { t = 1f; if (incoming != null) incoming.Position = Vector2.Zero; }
        else t = 0f;
        if (Canvas != null && Canvas.TopDialog == null && !rolling)
        {
            if (focus != null) Canvas.Focus(focus);
            else if (incoming != null) { Canvas.Focus(null); Canvas.MoveFocus(1); }
        }
    }
}
