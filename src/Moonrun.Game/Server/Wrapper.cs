// The records exchanged with the game server. Member names, their order and their letter case
// are the wire format (requests say UserId, replies userId; adduser's record is PLayerInfo), so
// they are fields named exactly as they travel.
#pragma warning disable IDE1006 // wire names, not C# style

namespace Moonrun.Game.Server;

/// <summary>How an array reply is read: wrapped as the one member <c>Items</c>.</summary>
public sealed class Wrapper<T>
{
    public T[]? Items;
}
