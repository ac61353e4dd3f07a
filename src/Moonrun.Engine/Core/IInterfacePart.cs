namespace Moonrun.Engine.Core;

/// <summary>A component of the interface tree (an element, a canvas): showing, hiding or moving its object changes the layout.</summary>
internal interface IInterfacePart;
