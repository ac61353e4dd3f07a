/*
 * Lays out child elements along one axis: Measure adds up what they ask for, and ArrangeChildren
 * divides the box already held in Size among them. Both walk the transform's children in order and
 * skip those for which LaidOutChild returns null, so both count the same gaps. Vertical decides
 * whether X or Y is the main axis, and sizes are handled as main and cross until they are turned
 * back into a vector or a Place call. EmitDraw takes no part in layout and adds only the stack's
 * own backdrop.
 */
using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.UI;

/// <summary>
/// Children one after another, top to bottom or left to right, with padding and spacing. A
/// stack with fitted sizes grows with its content; give it a sprite to make it a panel.
/// </summary>
public class Stack : UIElement
{
    /// <summary>
    /// Must not become readonly: Get writes its cache into this struct, and on a readonly field it
    /// would write to a copy and look the sprite up at each draw.
    /// </summary>
    private SpriteSlot backdrop;

    public Axis Direction { get => _direction; set => SetLayout(ref _direction, value); }
    private Axis _direction = Axis.Vertical;
    public float Spacing { get => _spacing; set => SetLayout(ref _spacing, value); }
    private float _spacing = 12f;
    public Thickness Padding { get => _padding; set => SetLayout(ref _padding, value); }
    private Thickness _padding;
    /// <summary>Across the stack: where children sit (stretched by default).</summary>
    public Align CrossAlign { get => _crossAlign; set => SetLayout(ref _crossAlign, value); }
    private Align _crossAlign = Align.Stretch;
    /// <summary>Along the stack: where the children sit when they leave room over.</summary>
    public Align MainAlign { get => _mainAlign; set => SetLayout(ref _mainAlign, value); }
    private Align _mainAlign = Align.Start;
    /// <summary>
    /// The sprite and colour are read only when drawing, so unlike the properties above they do not
    /// go through SetLayout.
    /// </summary>
    public string? SpriteName { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    private bool Vertical => Direction == Axis.Vertical;

    protected internal override Vector2 Measure(float availableWidth)
    {
        float innerW = (Width.Mode == SizeMode.Fixed ? Size.X : availableWidth) - Padding.Horizontal;
        float main = 0, cross = 0;
        int n = 0;
        var kids = GameObject.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            // A row asks with infinite width, which makes a Text measure itself unwrapped. Filling
            // children count with their desired size here, as there is no leftover room to share
            // yet.
            var d = LayoutPass.Desired(c, Vertical ? innerW : float.PositiveInfinity, 0);
            if (Vertical) { main += d.Y; cross = MathF.Max(cross, d.X); }
            else { main += d.X; cross = MathF.Max(cross, d.Y); }
            n++;
        }
        // Gaps lie only between children: heights 20, 30 and 10 with spacing 12 give 60 + 24 = 84
        // before padding.
        if (n > 1) main += Spacing * (n - 1);
        return Vertical ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                        : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    protected internal override void ArrangeChildren()
    {
        float innerW = Size.X - Padding.Horizontal, innerH = Size.Y - Padding.Vertical;
        float mainRoom = Vertical ? innerH : innerW, crossRoom = Vertical ? innerW : innerH;
        var kids = GameObject.Transform.Children;

        // First pass: what the fixed and fitted children take, and the weights of the filling ones.
        float used = 0, weights = 0;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            n++;
            var mainRule = Vertical ? c.Height : c.Width;
            // The floor keeps a weight of 0 from dividing by zero below, and lets weights == 0
            // mean that no child fills. The second pass must use the same floor, or the shares no
            // longer add up to the room left.
            if (mainRule.Mode == SizeMode.Fill) { weights += MathF.Max(0.0001f, mainRule.Value); continue; }
            var d = LayoutPass.Desired(c, innerW, innerH);
            used += Vertical ? d.Y : d.X;
        }
        if (n == 0) return;
        float spacing = Spacing * (n - 1);
        // With 400 of room, 100 used and three children at spacing 12, 276 is left; weights 1 and
        // 2 get 92 and 184. Overfull content leaves 0, so it starts at the padding and runs past
        // the end.
        float left = MathF.Max(0, mainRoom - used - spacing);
        float pos = 0;
        // Filling children use up the leftover room, so MainAlign matters only without them.
        if (weights == 0) pos = MainAlign switch { Align.Center => left / 2, Align.End => left, _ => 0 };

        for (int i = 0; i < kids.Count; i++)
        {
            var c = LayoutPass.LaidOutChild(kids[i].GameObject);
            if (c == null) continue;
            var mainRule = Vertical ? c.Height : c.Width;
            var crossRule = Vertical ? c.Width : c.Height;
            // Under Stretch even a child with a Fixed cross size gets the full cross room; a Fill
            // child gets it under any alignment.
            bool stretch = CrossAlign == Align.Stretch || crossRule.Mode == SizeMode.Fill;
            // Cross size first: a wrapped text needs its width before it knows its height.
            float crossSize;
            if (stretch) crossSize = crossRoom;
            else if (crossRule.Mode == SizeMode.Relative) crossSize = crossRoom * crossRule.Value;
            else crossSize = Vertical ? LayoutPass.Desired(c, innerW, innerH).X : LayoutPass.Desired(c, float.PositiveInfinity, innerH).Y;
            float mainSize;
            if (mainRule.Mode == SizeMode.Fill) mainSize = left * MathF.Max(0.0001f, mainRule.Value) / weights;
            else if (mainRule.Mode == SizeMode.Relative) mainSize = mainRoom * mainRule.Value;
            else if (mainRule.Mode == SizeMode.Fixed) mainSize = Vertical ? c.Size.Y : c.Size.X;
            else mainSize = Vertical ? c.MeasureInPass(crossSize).Y : c.MeasureInPass(float.PositiveInfinity).X;
            var min = c.MinSize;
            // Minimums come before crossPos and pos are worked out, so alignment and the next
            // child's place use the raised sizes.
            mainSize = MathF.Max(mainSize, Vertical ? min.Y : min.X);
            crossSize = MathF.Max(crossSize, Vertical ? min.X : min.Y);
            float crossPos = stretch ? 0 : CrossAlign switch
            {
                Align.Center => (crossRoom - crossSize) / 2,
                Align.End => crossRoom - crossSize,
                _ => 0,
            };
            if (Vertical) LayoutPass.Place(c, Padding.Left + crossPos, Padding.Top + pos, crossSize, mainSize);
            else LayoutPass.Place(c, Padding.Left + pos, Padding.Top + crossPos, mainSize, crossSize);
            pos += mainSize + Spacing;
        }
    }

    protected internal override void EmitDraw(RenderList list)
    {
        // A null SpriteName draws nothing. A sprite not found yet is passed on as null and looked
        // up again at the next draw.
        if (SpriteName != null && Color.A > 0) list.AddRect(ScreenRect, backdrop.Get(SpriteName, SessionOrNull), Color);
    }
}
