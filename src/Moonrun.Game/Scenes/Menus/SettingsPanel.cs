using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>Settings (state 15): music and sound, the tutorial, credits, support mail and the account.</summary>
public sealed class SettingsPanel : MenuPanel
{
    public readonly Slider MusicSlider, SoundSlider;
    public readonly Toggle MusicToggle, SoundToggle;
    public readonly Button Tutorial, Credits, Support, Account, Back;
    /// <summary>The controls and display pages are dialogs of their own, opened from here.</summary>
    public readonly Button Controls, Display;
    public readonly Text Message, AccountLabel;

    public SettingsPanel(GameObject parent, MenuController menu, SelectAndPlay select) : base(parent, "SettingsPanel")
    {
        Heading("SettingsTitle", 118, "SETTINGS");
        var box = Column("SettingsBox", 196, 820, 18, "ui-panel", new Thickness(40, 30)).GameObject;

        (Slider, Toggle) Group(string name, string label)
        {
            var row = Ui.Row(box, name + "Row", 24);
            Ui.Add(row.GameObject, name + "Label", new Text { Value = label, FontSize = 30, Bold = true, Overflow = TextOverflow.Shrink, Size = new Vector2(150, 48) });
            // The lowest value is the silent 0.0001, never 0: the volume is taken the logarithm of.
            var slider = Ui.Add(row.GameObject, name + "Slider", new Slider { Min = VolumeGroup.Off, Max = 1f, Width = Length.Fill(), Size = new Vector2(100, 40) });
            var toggle = Ui.Add(row.GameObject, name + "Toggle", new Toggle { Label = "ON", Size = new Vector2(120, 48) });
            return (slider, toggle);
        }
        (MusicSlider, MusicToggle) = Group("Music", "MUSIC");
        (SoundSlider, SoundToggle) = Group("Sound", "SOUND");

        var grid = Ui.Add(box, "SettingsButtons", new Grid { Columns = 3, CellHeight = 70, Spacing = 16, Width = Length.Fill(), Height = Length.Fit });
        Tutorial = Ui.Button(grid.GameObject, "SettingsTutorialButton", "TUTORIAL", () => select.Loading?.Show());
        Tutorial.Clicked.Bind(select, nameof(SelectAndPlay.Tutorial));
        Credits = Ui.Button(grid.GameObject, "CreditsButton", "CREDITS"); // bound to the credits roll
        Support = Ui.Button(grid.GameObject, "SupportButton", "SUPPORT MAIL", select, nameof(SelectAndPlay.SendEmail));
        Account = Ui.Button(grid.GameObject, "AccountButton", ""); // bound to the guest notice and the account panel
        // The account button's text is a label of its own, so the guest controls can say LOGIN on it.
        AccountLabel = (Text)Ui.Add(Account.GameObject, "AccountLabel", new Text
        {
            Value = "ACCOUNT", FontSize = 26, Bold = true, Align = TextAlign.Center, Color = new Rgba(250, 246, 255), Overflow = TextOverflow.Shrink,
            Anchor = Vector2.Zero, Width = Length.Percent(1), Height = Length.Percent(1),
        });
        Controls = Ui.Button(grid.GameObject, "ControlsButton", "CONTROLS"); // bound to the controls page
        Display = Ui.Button(grid.GameObject, "DisplayButton", "DISPLAY"); // bound to the display page
        this.grid = grid;
        foreach (var b in new[] { Tutorial, Credits, Support, Account, Controls, Display }) Fit(b);
        Message = Ui.Label(box, "SettingsMessage", "", 22, TextAlign.Center, wrap: true, color: new Rgba(255, 170, 170));

        var row2 = Ui.Add(Root, "SettingsBackRow", new Stack { Direction = Axis.Horizontal, MainAlign = Align.Center, Height = Length.Fixed });
        row2.At(0, 636, 1280, 70);
        Back = Ui.Button(row2.GameObject, "SettingsBackButton", "BACK", menu, nameof(MenuController.OnClickBack));
        Back.Width = Length.Fixed; Back.Height = Length.Fixed; Back.Size = new Vector2(300, 70); Back.LabelSize = 30;
    }

    public override UIElement First => MusicSlider;

    private readonly Grid grid;

    /// <summary>The panel has room for two rows of buttons: three to a row, four once there are more than six.</summary>
    public const int MaxButtons = 8;

    private void Fit(Button b)
    {
        if (buttons == MaxButtons)
            throw new InvalidOperationException($"SETTINGS has room for {MaxButtons} buttons; \"{b.Label}\" would be the {MaxButtons + 1}th: put it on a page behind one of them.");
        b.LabelSize = 26;
        b.Width = Length.Fill();
        b.Height = Length.Fill();
        buttons++;
        grid.Columns = buttons <= 6 ? 3 : 4; // never one alone on the last row
    }

    private int buttons;

    /// <summary>A page of the game's own opened from SETTINGS: added to the menu's view, with a button here that opens it.</summary>
    public T AddPage<T>(MenuView view, T page, string label) where T : MenuPanel
    {
        view.Add(page);
        AddButton(page.Root.Name + "Button", label, () => view.Open(page));
        return page;
    }

    /// <summary>One more button among the settings' buttons; the grid keeps its rows even.</summary>
    public Button AddButton(string name, string label, Action onClick)
    {
        if (buttons == MaxButtons) Fit(new Button { Label = label }); // refuses before anything is added
        var b = Ui.Button(grid.GameObject, name, label, onClick);
        Fit(b);
        return b;
    }
}
