using System.Numerics;
using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Rendering;

public enum TextAlign : byte { Left, Center, Right }
