namespace Moonrun.Engine.UI;

public enum Axis : byte { Vertical, Horizontal }
