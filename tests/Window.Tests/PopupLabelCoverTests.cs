using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// Popup titles, built as the app registers them after its real boot: nothing drawn after a title may
/// cover its line, or the letters that hang below it are lost ("Security" reading "Securitv" under the
/// square foot of a band laid over its own title).
/// </summary>
[Collection(StartSceneCollection.Name)]
public class PopupLabelCoverTests
{
    [Theory]
    [InlineData(UIConstants.popup_facility_details, "Band/Name")]
    [InlineData(UIConstants.popup_welcome_back, "Band/Title")]
    [InlineData(UIConstants.popup_vault, "Band/Title")]
    [InlineData(UIConstants.popup_goal_details, "Header/Title")]
    [InlineData(UIConstants.popup_simple_okay, "Card/Title")]
    [InlineData(UIConstants.popup_staff_details, "Face/Name")]
    public void Nothing_drawn_after_a_popup_title_covers_its_line(string entity, string titlePath)
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            Assert.True(host.Runtime.Templates.TryGet(UITemplatePath.Of(entity), out var build), entity);
            var root = build();
            screen.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.Add(root);
            var order = DrawOrder.Of(root);
            var index = order.FindIndex(o => o.GetComponent<Label>() is not null && PathOf(o).EndsWith("/" + titlePath, StringComparison.Ordinal));
            Assert.True(index >= 0, $"{entity} has no title at {titlePath}");
            var title = order[index];
            var line = title.RequireRectTransform().WorldRect;

            var covers = order.Skip(index + 1)
                .Where(o => !IsUnder(o, title) && o.GetComponent<Graphic>() is { } g && g is not Label && g.Color.A >= 0.6f)
                .Where(o => o.RequireRectTransform().WorldRect is { Width: > 0, Height: > 0 } r && r.Overlaps(line))
                .Select(PathOf)
                .ToList();
            Assert.True(covers.Count == 0, $"{entity}'s title is covered by {string.Join(", ", covers)}");
            EngineObject.Destroy(root);
            host.RunFrame();
        });
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } p ? PathOf(p) + "/" + obj.Name : obj.Name;
}
