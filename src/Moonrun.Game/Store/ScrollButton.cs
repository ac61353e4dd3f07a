using Moonrun.Engine.UI;

namespace Moonrun.Game.Store;

/// <summary>
/// The store's paging buttons: they move whichever list is on screen (the item list wins when
/// both are) one page at a time, in the scroll view's normalised position.
/// </summary>
public class ScrollButton : GameComponent
{
    // Page steps add up in floats; a position this close to an end counts as the end.
    private const float EndTolerance = 1e-4f;

    public ScrollView? ThisScrollView;
    public GameObject? AvatarPart, ItemPart;
    public float DistanceItemPages = 0.25f, DistanceAvatarPages = 0.25f;
    public float DistancePages;

    private ScrollView? avatarView, itemView;

    protected override void Start() => PickList();

    protected override void Update() => PickList();

    private void PickList()
    {
        // Found once: a list built after the buttons is picked up the first time it is there.
        avatarView ??= AvatarPart?.GetComponentInChildren<ScrollView>();
        itemView ??= ItemPart?.GetComponentInChildren<ScrollView>();
        if (AvatarPart is { ActiveInHierarchy: true } && avatarView != null) { ThisScrollView = avatarView; DistancePages = DistanceAvatarPages; }
        if (ItemPart is { ActiveInHierarchy: true } && itemView != null) { ThisScrollView = itemView; DistancePages = DistanceItemPages; }
    }

    /// <summary>One page to the right; the last page is reachable and at the right end nothing moves.</summary>
    public void ScrollToRight()
    {
        if (ThisScrollView == null || DistancePages <= 0) return;
        float at = ThisScrollView.NormalizedPosition;
        if (at < 1 - EndTolerance) ThisScrollView.NormalizedPosition = Snap(Math.Min(1f, at + DistancePages));
    }

    /// <summary>One page to the left; the first page is reachable and at the left end nothing moves.</summary>
    public void ScrollToLeft()
    {
        if (ThisScrollView == null || DistancePages <= 0) return;
        float at = ThisScrollView.NormalizedPosition;
        if (at > EndTolerance) ThisScrollView.NormalizedPosition = Snap(Math.Max(0f, at - DistancePages));
    }

    /// <summary>Back to the item list's first page.</summary>
    public void ResetItemScroll() { if (itemView != null) itemView.NormalizedPosition = 0; }

    /// <summary>Back to the avatar list's first page.</summary>
    public void ResetAvatarScroll() { if (avatarView != null) avatarView.NormalizedPosition = 0; }

    private static float Snap(float v) => v < EndTolerance ? 0 : v > 1 - EndTolerance ? 1 : v;
}
