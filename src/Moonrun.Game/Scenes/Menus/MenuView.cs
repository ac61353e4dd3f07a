using System.Numerics;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// Plays the menu animator's states: whenever "MenuHandler" changes, the panel of the new state
/// slides in from the side over <see cref="SlideSeconds"/> (ease-out) while the old one slides out
/// the other way, and the keyboard focus moves to the new panel's first control. 0 ("back") shows
/// the main menu. The profile strip shows on every state but the title screen; while the credits
/// roll, the panels give way to it. The pages shown are kept as a stack: a page opened from
/// another goes back to it, and a page met again drops those above it; BACK from a page opened
/// from the main menu is the "back" (0) it always was.
/// </summary>
public sealed class MenuView : GameComponent
{
    public const float SlideSeconds = 0.3f;

    public MenuController Menu = null!;
    public Canvas? Canvas;
    public Cast? Cast;
    public GameObject? ProfileStrip;

    /// <summary>The number the first page of the game's own gets (the Part's pages are 10 to 15).</summary>
    public const int FirstOwnPage = 100;

    private readonly Dictionary<int, (UIElement Panel, UIElement? First, MenuPanel? Page)> panels = new();
    private readonly List<int> stack = new();
    private int nextOwnPage = FirstOwnPage;
    private int shown = int.MinValue;
    private UIElement? incoming, outgoing;
    private float t = 1f;
    private int direction = 1;
    private bool rolling;

    public void Add(int state, UIElement panel, UIElement? first) => panels[state] = (panel, first, null);

    /// <summary>A page of the menu at a "MenuHandler" value of the Part; it hears when it is entered and left.</summary>
    public void Add(MenuPage state, MenuPanel page)
    {
        page.Number = (int)state;
        panels[(int)state] = (page.Panel, page.First, page);
    }

    /// <summary>A page of the game's own: it gets the next free number; open it with <see cref="Open"/>.</summary>
    public T Add<T>(T page) where T : MenuPanel
    {
        page.Number = nextOwnPage++;
        panels[page.Number] = (page.Panel, page.First, page);
        return page;
    }

    /// <summary>Every "MenuHandler" value with a page, and the pages that are classes of their own.</summary>
    public IReadOnlyCollection<int> States => panels.Keys;
    public IEnumerable<MenuPanel> Pages => panels.Values.Select(p => p.Page).OfType<MenuPanel>();

    /// <summary>Shows a page added here, over the one shown now (BACK returns to that one).</summary>
    public void Open(MenuPanel page) => Menu.OpenPage(page.Number);

    /// <summary>Where BACK leads: the page below the top of the stack, or 0 (the main menu) from a first-level page.</summary>
    public int BackTarget()
    {
        if (stack.Count < 2) return MenuController.Back;
        int below = stack[^2];
        return below is MenuController.MainMenu or MenuController.TitleScreen ? MenuController.Back : below;
    }

    protected override void Awake() => Menu.BackTarget ??= BackTarget;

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
        MenuPanel? entered = null;
        if (panels.TryGetValue(shown, out var old)) old.Page?.Leave();
        if (panels.TryGetValue(wanted, out var p)) { incoming = p.Panel; focus = p.First; entered = p.Page; }
        int at = stack.IndexOf(wanted);
        if (at >= 0) stack.RemoveRange(at + 1, stack.Count - at - 1);
        else stack.Add(wanted);
        if (incoming == outgoing) outgoing = null;
        incoming?.GameObject.SetActive(!rolling);
        shown = wanted;
        entered?.Enter();
        ProfileStrip?.SetActive(!rolling && wanted != MenuController.TitleScreen);
        if (first) { t = 1f; if (incoming != null) incoming.Position = Vector2.Zero; }
        else t = 0f;
        if (Canvas != null && Canvas.TopDialog == null && !rolling)
        {
            // A panel without a named first control starts on its own first one, never on the outgoing panel's.
            Canvas.Focus(focus ?? (incoming != null ? Canvas.FirstFocusableIn(incoming.GameObject) : null));
        }
    }
}
