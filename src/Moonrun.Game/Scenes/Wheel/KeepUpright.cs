using System.Numerics;

namespace Moonrun.Game.Scenes.Wheel;

/// <summary>Keeps a picture on the turning wheel upright, so prize pictures read at any angle.</summary>
public sealed class KeepUpright : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
