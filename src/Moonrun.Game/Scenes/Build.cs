using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes;

/// <summary>Small helpers that keep the scene compositions readable.</summary>
internal static class Build
{
    public static GameObject Obj(Scene scene, string name, float x, float y, float z = 0f, string tag = Tags.Untagged, GameObject? parent = null)
    {
        var o = scene.Create(name, tag, parent);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        return o;
    }

    public static GameObject Template(string name, string tag = Tags.Untagged) => Scene.CreateTemplate(name, tag);

    public static GameObject Child(GameObject parent, string name, float x, float y, string tag = Tags.Untagged)
    {
        var o = new GameObject(name, tag);
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        if (parent.Scene != null) parent.Scene.Attach(o);
        return o;
    }

    public static SpriteRenderer Sprite(GameObject o, string sprite, float w, float h, int order = 0, Rgba? color = null)
    {
        var r = o.AddComponent(new SpriteRenderer { SpriteName = sprite, Size = new Vector2(w, h), SortingOrder = order });
        if (color is { } c) r.Color = c;
        return r;
    }

    public static BoxCollider2D Box(GameObject o, float w, float h, bool trigger, float ox = 0, float oy = 0)
        => o.AddComponent(new BoxCollider2D { Size = new Vector2(w, h), IsTrigger = trigger, Offset = new Vector2(ox, oy) });

    public static AudioSource Sound(Scene scene, GameObject parent, string name, string clip, string group = "Sound", bool loop = false, float volume = 1f, string tag = Tags.Untagged)
    {
        var o = scene.Create(name, tag, parent);
        return o.AddComponent(new AudioSource { Clip = clip, OutputGroup = group, Loop = loop, Volume = volume });
    }

    public static T Ui<T>(Scene scene, GameObject parent, string name, float x, float y, float w, float h, T element) where T : UIElement
    {
        var o = scene.Create(name, Tags.Untagged, parent);
        o.AddComponent(element).At(x, y, w, h);
        return element;
    }

    public static T UiCentered<T>(Scene scene, GameObject parent, string name, float dx, float dy, float w, float h, T element) where T : UIElement
    {
        var o = scene.Create(name, Tags.Untagged, parent);
        o.AddComponent(element).Centered(dx, dy, w, h);
        return element;
    }

    public static Text Label(Scene scene, GameObject parent, string name, float x, float y, float w, float h, string value, float size = 28f,
        TextAlign align = TextAlign.Left, bool bold = false, Rgba? color = null)
        => Ui(scene, parent, name, x, y, w, h, new Text { Value = value, FontSize = size, Align = align, Bold = bold, Color = color ?? new Rgba(236, 232, 255) });

    public static Button Button(Scene scene, GameObject parent, string name, float x, float y, float w, float h, string label, Component target, string operation, string? icon = null)
    {
        var b = Ui(scene, parent, name, x, y, w, h, new Button { Label = label, IconName = icon });
        b.Clicked.Bind(target, operation);
        return b;
    }

    /// <summary>A full-screen panel (hidden when <paramref name="shown"/> is false) holding a centred box.</summary>
    public static (GameObject Root, GameObject Box) Dialog(Scene scene, GameObject canvas, string name, float w, float h, bool shown = false, byte dim = 150)
    {
        var root = Ui(scene, canvas, name, 0, 0, 1280, 720, new Panel { SpriteName = AssetCatalog.WhiteName, Color = new Rgba(4, 4, 14, dim) }).GameObject;
        var box = UiCentered(scene, root, name + "Box", 0, 0, w, h, new Panel()).GameObject;
        if (!shown) root.Hide();
        return (root, box);
    }
}
