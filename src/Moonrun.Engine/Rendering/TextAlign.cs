
namespace Moonrun.Engine.Rendering;

public enum TextAlign : byte { Left, Center, Right }
