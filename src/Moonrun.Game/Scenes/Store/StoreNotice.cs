/*
 * Builds a modal notice from a title, picture, message and button row, and lets callers add
 * buttons that close it before they act.
 */
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Store;

/// <summary>One of the store's modal notices: a title, a picture, a message and its buttons.</summary>
public class StoreNotice : Screen
{
    public readonly Dialog Dialog;
    public readonly Image Picture;
    public readonly Text Title, Message;
    public readonly Stack Buttons;

    public StoreNotice(GameObject canvas, string name, string title, string message, string? picture, float pictureW = 96, float pictureH = 96)
        : this(Ui.Dialog(canvas, name, 620), title, message, picture, pictureW, pictureH) { }

    /// <summary>
    /// The base constructor needs the dialog's object before any body runs, so the public
    /// constructor makes the dialog first and passes both halves here.
    /// </summary>
    private StoreNotice((Dialog Dialog, Stack Box) made, string title, string message, string? picture, float pictureW, float pictureH)
        : base(made.Dialog.GameObject)
    {
        Dialog = made.Dialog;
        var box = made.Box.GameObject;
        made.Box.CrossAlign = Align.Center;
        Title = Ui.Label(box, "Title", title, 36, TextAlign.Center, bold: true, color: Ui.TitleColor);
        Picture = Ui.Add(box, "Picture", new Image { SpriteName = picture, Size = new(pictureW, pictureH) });
        // With no picture the image object is switched off; setting SpriteName later does not
        // switch it on again.
        Picture.GameObject.SetActive(picture != null);
        Message = Ui.Label(box, "Message", message, 26, TextAlign.Center, wrap: true);
        Buttons = Ui.Row(box, "Buttons", 24);
        Buttons.MainAlign = Align.Center;
    }

    public Button AddButton(string name, string label, Action onClick, bool closes = true)
    {
        // Hiding comes first, so an onClick that shows this notice again is not undone.
        var b = Ui.Button(Buttons.GameObject, name, label, closes ? () => { Hide(); onClick(); } : onClick);
        b.MinSize = new(200, 64);
        // The first button added becomes the default if none is set yet, so the order of AddButton
        // calls matters.
        Dialog.DefaultButton ??= b;
        return b;
    }

    public Button AddClose(string label = "OK") => AddButton("Close", label, static () => { });
}
