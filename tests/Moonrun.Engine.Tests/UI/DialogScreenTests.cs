using Moonrun.Engine.UI;

namespace Moonrun.Engine.Tests.UI;

public class DialogScreenTests
{
    private sealed class Counter : Component
    {
        public int Escapes, Presses;
        public void OnEscape() => Escapes++;
        public void OnPress() => Presses++;
    }

    private sealed class Question : DialogScreen
    {
        public readonly Text Count;
        public readonly Button Yes;
        public int Shown;

        public Question(GameObject canvas, Counter counter, string escape) : base(canvas, "Question", 500)
        {
            Heading("QuestionTitle", "SURE?");
            Count = Ui.Label(Body, "QuestionCount", "", 20);
            Yes = Ui.Button(ButtonRow("QuestionButtons").GameObject, "QuestionYes", "YES", counter, nameof(Counter.OnPress));
            DefaultButton = Yes;
            if (escape == "calls") EscapeCalls(counter, nameof(Counter.OnEscape));
            if (escape == "ignored") EscapeIgnored();
        }

        protected override void Refresh() => Count.Value = "shown " + ++Shown;
    }

    [Theory]
    [InlineData("closes")]
    [InlineData("calls")]
    [InlineData("ignored")]
    public void Show_refreshes_first_Enter_presses_the_default_button_and_Escape_does_what_it_was_told(string escape)
    {
        Question q = null!;
        Counter counter = null!;
        var w = new UiWorld(root =>
        {
            counter = root.AddComponent<Counter>();
            q = new Question(root, counter, escape);
        });
        Assert.False(q.IsShown);
        q.Show();
        Assert.Equal("shown 1", q.Count.Value); // before the first frame it is drawn in
        w.Step();
        Assert.Same(q.Yes, w.Canvas.Focused);
        w.Press(Key.Enter);
        Assert.Equal(1, counter.Presses);

        w.Press(Key.Escape);
        Assert.Equal(escape != "closes", q.IsShown);
        Assert.Equal(escape == "calls" ? 1 : 0, counter.Escapes);

        q.Hide();
        q.Show();
        Assert.Equal("shown 2", q.Count.Value);
    }
}
