using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Store;

/// <summary>The confirmation of a pack or of map 2: BUY calls the store's confirmation.</summary>
public sealed class SureNotice : StoreNotice
{
    public readonly Button Buy, Cancel;

    public SureNotice(GameObject canvas, BuyItem store) : base(canvas, "SurePanel", "ARE YOU SURE?", "", RunArt.IconHeart, 72, 72)
    {
        Buy = AddButton("Buy", "BUY", store.BuyThisItem);
        Cancel = AddClose("CANCEL");
    }

    /// <summary>Words the question before the store's price gate decides whether it is shown.</summary>
    public void Ask(string question, string picture)
    {
        Message.Value = question;
        Picture.SpriteName = picture;
        bool wide = picture == ArtLibrary.StoreMap2Preview;
        Picture.Size = wide ? new(320, 180) : new(72, 72);
    }
}
