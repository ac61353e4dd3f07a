namespace Moonrun.Game.RunFlow;

/// <summary>One kind of medal: the medal template, its draw weight, its pop-up and its points.</summary>
public sealed class MedalsType
{
    public GameObject? Medal;
    public int Chance;
    public GameObject? OnGetMedalPopUp;
    public int Value;

    public GameObject? PopUp => OnGetMedalPopUp;
}
