namespace Moonrun.Engine.UI;

/// <summary>Where children sit along or across a container: start (left / top), centre, end, or stretched over it.</summary>
public enum Align : byte { Start, Center, End, Stretch }
