using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Engine.Tests.UI;

public class ControlTests
{
    private sealed class Target : Component
    {
        public int Pressed;
        public void OnPress() => Pressed++;
    }

    private sealed class Fixture
    {
        public readonly Session Session = new(input: new ScriptedInput()) { FailFast = true };
        public ScriptedInput Input => (ScriptedInput)Session.Input;
        public Canvas Canvas = null!;
        public Target Target = null!;
        public Button Button = null!;
        public TextInput Name = null!, Password = null!;
        public Slider Slider = null!;
        public Toggle Toggle = null!;
        public ScrollView Scroll = null!;
        public Button InScroll = null!;
        public Panel Dialog = null!;
        public MemoryClipboard Clipboard = new();

        public Fixture()
        {
            Session.SetService<IClipboard>(Clipboard);
            Session.RegisterScene("ui", scene =>
            {
                var root = scene.Create("Canvas");
                Canvas = root.AddComponent<Canvas>();
                Target = root.AddComponent<Target>();
                T Add<T>(string name, float x, float y, float w, float h, T e, GameObject? parent = null) where T : UIElement
                {
                    e.At(x, y, w, h);
                    return scene.Create(name, parent: parent ?? root).AddComponent(e);
                }
                Button = Add("Play", 100, 100, 200, 60, new Button { Label = "Play" });
                Button.Clicked.Bind(Target, nameof(Target.OnPress));
                Name = Add("Name", 100, 200, 300, 50, new TextInput { CharacterLimit = 8 });
                Password = Add("Password", 100, 260, 300, 50, new TextInput { IsPassword = true });
                Slider = Add("Volume", 100, 340, 220, 20, new Slider { Min = 0.0001f, Max = 1f });
                Toggle = Add("Music", 100, 400, 200, 40, new Toggle());
                Scroll = Add("Strip", 600, 100, 400, 100, new ScrollView { ContentWidth = 1200 });
                InScroll = Add("Far", 450, 10, 80, 80, new Button(), Scroll.GameObject);
                Dialog = Add("Dialog", 550, 380, 300, 200, new Panel());
                Dialog.Hide();
            });
            Session.LoadSceneNow("ui");
            Session.Step(1 / 60f);
        }

        public void ClickAt(float x, float y) { Input.Click(x, y); Session.Step(1 / 60f); }
        public void TypeText(string text) { Input.Type(text); Session.Step(1 / 60f); }
    }

    [Fact]
    public void A_click_presses_an_interactable_button_and_is_ignored_when_not()
    {
        var f = new Fixture();
        f.ClickAt(150, 130);
        Assert.Equal(1, f.Target.Pressed);
        f.ClickAt(50, 50);                     // beside it
        Assert.Equal(1, f.Target.Pressed);
        f.Button.Interactable = false;
        f.ClickAt(150, 130);
        Assert.Equal(1, f.Target.Pressed);
        f.Button.Interactable = true;
        f.Button.GameObject.Hide();            // a hidden button takes no clicks either
        f.ClickAt(150, 130);
        Assert.Equal(1, f.Target.Pressed);
    }

    [Fact]
    public void A_shown_panel_over_a_control_takes_the_click()
    {
        var f = new Fixture();
        f.Dialog.At(0, 0, 1280, 720);
        f.Dialog.Show();
        f.ClickAt(110, 420);
        Assert.False(f.Toggle.IsOn);
        f.Dialog.Hide();
        f.ClickAt(110, 420);
        Assert.True(f.Toggle.IsOn);
    }

    [Fact]
    public void Typing_goes_to_the_focused_input_with_caret_editing_backspace_limit_and_paste()
    {
        var f = new Fixture();
        f.TypeText("ignored");                 // nothing focused yet
        Assert.Equal("", f.Name.Value);
        f.ClickAt(150, 220);
        Assert.True(f.Name.IsFocused);
        f.TypeText("Lunx\b");
        Assert.Equal("Lun", f.Name.Value);
        f.TypeText("a");
        f.Input.Press(Key.Left); f.Session.Step(1 / 60f);
        f.Input.Press(Key.Left); f.Session.Step(1 / 60f);
        f.TypeText("-");
        Assert.Equal("Lu-na", f.Name.Value);
        f.Clipboard.Text = "ria\nmoon";
        f.Input.Hold(Key.LeftControl, true); f.Input.Press(Key.V); f.Session.Step(1 / 60f); f.Input.Hold(Key.LeftControl, false);
        Assert.Equal("Lu-riana", f.Name.Value); // pasted at the caret, cut at the 8-character limit
        f.ClickAt(10, 700);
        Assert.False(f.Name.IsFocused);
    }

    [Fact]
    public void A_password_shows_only_mask_characters_and_a_disabled_input_takes_nothing()
    {
        var f = new Fixture();
        f.ClickAt(150, 280);
        f.TypeText("s3cret");
        Assert.Equal("s3cret", f.Password.Value);
        Assert.Equal("••••••", f.Password.DisplayText);
        f.TypeText("\b");
        Assert.Equal("•••••", f.Password.DisplayText);

        var list = new RenderList();
        list.Build(f.Session);
        var texts = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.DoesNotContain(texts, t => t != null && t.Contains("s3cre"));

        f.Password.Interactable = false;
        f.TypeText("x");
        Assert.Equal("s3cre", f.Password.Value);
        f.ClickAt(150, 280);
        Assert.False(f.Password.IsFocused);
    }

    [Theory]
    [InlineData(100f, 0.0001f)]   // left of the knob travel: the minimum
    [InlineData(210f, 0.5f)]
    [InlineData(400f, 1f)]        // clicks outside the slider miss it, so its value stays
    public void A_slider_takes_its_value_from_the_click_position_within_its_range(float x, float expected)
    {
        var f = new Fixture();
        int changes = 0;
        f.Slider.OnValueChanged.Add(() => changes++);
        f.Slider.SetValueWithoutNotify(1f);
        f.ClickAt(x, 350);
        Assert.Equal(expected, f.Slider.Value, 2);
        Assert.Equal(expected == 1f ? 0 : 1, changes);
    }

    [Fact]
    public void Slider_and_toggle_values_clamp_and_notify_only_on_change()
    {
        var f = new Fixture();
        int changes = 0;
        f.Slider.OnValueChanged.Add(() => changes++);
        f.Slider.Value = 5;
        Assert.Equal(1f, f.Slider.Value);
        f.Slider.Value = 1;
        f.Slider.Value = float.NaN;
        Assert.Equal(0.0001f, f.Slider.Value);
        Assert.Equal(2, changes);

        int flips = 0;
        f.Toggle.OnValueChanged.Add(() => flips++);
        f.ClickAt(110, 420);
        f.ClickAt(110, 420);
        Assert.Equal((false, 2), (f.Toggle.IsOn, flips));
        f.Toggle.SetIsOnWithoutNotify(true);
        f.Toggle.Interactable = false;
        f.ClickAt(110, 420);
        Assert.Equal((true, 2), (f.Toggle.IsOn, flips));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_scroll_position_is_clamped_to_0_and_1(float set, float expected)
    {
        var f = new Fixture();
        f.Scroll.NormalizedPosition = set;
        Assert.Equal(expected, f.Scroll.NormalizedPosition);
    }

    [Fact]
    public void Scrolling_moves_the_content_and_clicks_outside_the_view_miss_it()
    {
        var f = new Fixture();
        // The far button sits at content x 450, beyond the 400-pixel view: on the canvas but clipped away.
        Assert.Equal(1050f, f.InScroll.ScreenRect.X);
        f.ClickAt(1080, 150);
        Assert.Equal(0, f.InScroll.ClickCount);
        f.Scroll.NormalizedPosition = 0.5f;    // half of the 800 pixels of travel
        Assert.Equal(650f, f.InScroll.ScreenRect.X);
        f.ClickAt(680, 150);
        Assert.Equal(1, f.InScroll.ClickCount);
        f.Scroll.ContentWidth = 300;           // content narrower than the view: nothing to scroll
        f.Scroll.NormalizedPosition = 0.5f;
        Assert.Equal(0f, f.Scroll.NormalizedPosition);
    }
}
