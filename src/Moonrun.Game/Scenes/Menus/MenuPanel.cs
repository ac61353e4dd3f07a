using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>A panel of one menu state: a full-canvas group the menu slides in and out, and the control focused when it comes in.</summary>
public abstract class MenuPanel : Screen
{
    protected MenuPanel(GameObject parent, string name) : base(NewRoot(parent, name))
    {
        Panel = Root.GetComponent<Group>()!;
        Root.Hide();
    }

    private static GameObject NewRoot(GameObject parent, string name) =>
        Ui.Add(parent, name, new Group()).At(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight).GameObject;

    public Group Panel { get; }
    public abstract UIElement? First { get; }

    /// <summary>Its "MenuHandler" value, given when it is added to the menu's view.</summary>
    public int Number { get; internal set; }

    /// <summary>The session's state (the profile is <c>Game.SaveScores</c>).</summary>
    protected GameState Game => GameState.Of(Root.Scene!.Session);

    /// <summary>The page has come in: refresh what it shows (its labels do not follow the profile by themselves).</summary>
    protected virtual void Entered() { }

    /// <summary>The page goes out.</summary>
    protected virtual void Left() { }

    internal void Enter() => Entered();
    internal void Leave() => Left();

    /// <summary>A centred column of fixed width for the panel's controls, placed from <paramref name="top"/> down.</summary>
    protected Stack Column(string name, float top, float width, float spacing = 16f, string? sprite = null, Thickness padding = default)
    {
        var s = Ui.Add(Root, name, new Stack { Spacing = spacing, Padding = padding, SpriteName = sprite, Height = Length.Fit, CrossAlign = Align.Stretch });
        s.At((RenderList.CanvasWidth - width) / 2, top, width, 100);
        return s;
    }

    protected Text Heading(string name, float top, string text, float size = 48) =>
        (Text)Ui.Add(Root, name, new Text { Value = text, FontSize = size, Align = TextAlign.Center, Bold = true, Color = Gold, Overflow = TextOverflow.Shrink })
            .At(0, top, RenderList.CanvasWidth, size * 1.5f);

    protected static Button Wide(GameObject parent, string name, string label, Component target, string operation, string? icon = null, float height = 76)
    {
        var b = Ui.Button(parent, name, label, target, operation, icon);
        b.Width = Length.Fill();
        b.Height = Length.Fixed;
        b.Size = new Vector2(100, height);
        b.LabelSize = 30;
        return b;
    }
}
