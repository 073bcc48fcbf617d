/*
 * Opens the shop in stages and moves its list to a category. OnStart starts the Open routine,
 * which adds the optional speed section, gives the sections one shared controller, lets the layout
 * settle over two frames, and only then goes to the start category and listens for scroll
 * messages. Both the start argument and the messages end in Scroll, which turns a category into a
 * clamped list position and either sets it or animates towards it. The template must have filled
 * the section list and the scroll rect before OnStart.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The "screen_shop" entity: one vertically scrolling screen of category sections sharing one shop
/// controller. It opens at a requested category and scrolls to a category on request, smoothly or at once.
/// </summary>
public class ShopScreen : UIEntityView, IMessageObserver, IShopCategoryView
{
    public const string ARG_START_CATEGORY = "start_category";
    public const string MESSAGE_SCROLL_SHOP = "scrollShop";
    public const string PARAM_CATEGORY = "category";
    public const string PARAM_SMOOTH = "smooth";
    public const string SPEED_CATEGORY = "Speed";

    public List<ShopCategoryView> categories = [];
    public ScrollRect? verticalScrollRect;
    public Func<SceneObject, ShopCategoryView>? speedSectionTemplate;
    public SceneObject? speedSectionContainer;
    /// <summary>
    /// Measured against summed Time.DeltaTime; at zero or less a smooth scroll lands on its target
    /// at once.
    /// </summary>
    public float scrollDuration = 1f;
    public Func<SceneObject, SceneObject>? pipTemplate;
    public SceneObject? pipContainer;
    public OrviaShopController shopController { get; } = new();

    /// <summary>A scroll animation is running.</summary>
    public bool isScrolling { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Open());
    }

    private IEnumerator Open()
    {
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_SHOPS_SCREEN);
        // Runs before the loop below so that the added section is initialized with the others.
        if (speedSectionTemplate is not null && speedSectionContainer is not null && ShopSystem.exists
            && ShopSystem.instance!.GetVisibleItems(SPEED_CATEGORY).Any())
        {
            categories.Add(speedSectionTemplate(speedSectionContainer));
            if (pipTemplate is not null && pipContainer is not null) pipTemplate(pipContainer);
        }
        foreach (var section in categories) section?.Initialize(shopController);

        // The engine has no separate fixed-rate step for UI: the next frame stands for it.
        yield return null;
        // Sections have just been filled, so their heights must be laid out before a scroll
        // position is measured.
        if (verticalScrollRect?.Content is { } content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        yield return null;
        ChangeCategory(arguments.GetValue<string?>(ARG_START_CATEGORY, null));
        // Registered after the opening scroll, so a message cannot move the list before its layout
        // is ready.
        Messenger.RegisterObserver(MESSAGE_SCROLL_SHOP, this, OnScrollShop);
    }

    protected override void OnDestroy()
    {
        shopController.Dispose();
        base.OnDestroy();
    }

    public void ChangeCategory(string? category) => Scroll(category, true);

    /// <summary>
    /// A message without a category does nothing, because Scroll ignores null; one without the
    /// smooth flag animates.
    /// </summary>
    private void OnScrollShop(SmartDictionary parameters) =>
        Scroll(parameters.GetValue<string?>(PARAM_CATEGORY, null), parameters.GetValue(PARAM_SMOOTH, true));

    public void Scroll(string? targetCategory, bool smooth)
    {
        if (string.IsNullOrEmpty(targetCategory) || verticalScrollRect?.Content is not { } content) return;
        // The match is exact and case-sensitive, and the first section in list order wins.
        var section = categories.FirstOrDefault(c => c is not null && c.category == targetCategory);
        if (section is null) return;
        // The snap is measured by the section's place among its siblings, which can differ from
        // its place in the categories list.
        var index = section.SceneObject.SiblingIndex;
        if (index < 0) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var target = ClampToContent(ScrollRectTools.GetPositionForVerticalSnap(verticalScrollRect, index, ScrollRectTools.ScrollAlignment.Top));
        if (!smooth)
        {
            // Ends any leftover fling, which would otherwise carry the list away from the new
            // position.
            verticalScrollRect.StopMovement();
            content.AnchoredPosition = target;
            return;
        }
        StartRoutine(AnimateScroll(content, target));
    }

    /// <summary>A section near the end cannot reach the top; past the end the list would only spring back.</summary>
    private Vector2 ClampToContent(Vector2 position)
    {
        if (verticalScrollRect?.Content is not { } content || verticalScrollRect.ViewRect is not { } view) return position;
        // With content 2000 high and a view of 700 the range is 1300, so a target of 1500 becomes
        // 1300. Content shorter than the view gives 0, which also keeps Math.Clamp from throwing
        // on a negative upper bound.
        var range = MathF.Max(0f, content.Rect.Height - view.Rect.Height);
        return position with { Y = Math.Clamp(position.Y, 0f, range) };
    }

    private IEnumerator AnimateScroll(RectTransform content, Vector2 target)
    {
        isScrolling = true;
        var start = content.AnchoredPosition;
        var elapsed = 0f;
        // The first test guards the division below. Halfway through the duration, a move from 0 to
        // 800 stands at 400.
        while (scrollDuration > 0f && elapsed < scrollDuration)
        {
            content.AnchoredPosition = start + (target - start) * MathF.Min(elapsed / scrollDuration, 1f);
            verticalScrollRect?.StopMovement();
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The loop ends once the time is used up, without having written the exact end position.
        content.AnchoredPosition = target;
        verticalScrollRect?.StopMovement();
        isScrolling = false;
    }
}
