namespace Moonrun.Game.Wheel;

/// <summary>
/// One prize kind of the wheel: the picture object (its name says what is granted: "Gem",
/// "Wolf", "Cassette", "Heart", "Boost" or "Magnet"; its sprite goes on the slice), how many
/// units it grants (also the number written on the slice) and its chance weight.
/// </summary>
public sealed class WheelObjects
{
    public GameObject? Prize;
    public int NumbersText;
    public int Values;
}
