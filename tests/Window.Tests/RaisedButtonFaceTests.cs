using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;

namespace Window.Tests;

/// <summary>
/// Every template the app registers, built after its real boot: a raised button's face, the graphic its
/// state tints, is drawn over the darker base under it. (A face drawn first was hidden by its own base,
/// so every raised button showed only its base's dark shade.)
/// </summary>
[Collection(StartSceneCollection.Name)]
public class RaisedButtonFaceTests
{
    [Fact]
    public void Every_raised_buttons_face_is_drawn_over_its_base()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            var canvas = screen.SceneObject.GetComponentInParent<Canvas>()!.SceneObject;
            var hidden = new List<string>();
            var raised = 0;
            foreach (var path in host.Runtime.Templates.Paths.Order(StringComparer.Ordinal).ToList())
            {
                Assert.True(host.Runtime.Templates.TryGet(path, out var build), path);
                var root = build();
                canvas.Add(root);
                var order = All(root);
                foreach (var button in order.Select(o => o.GetComponent<Button>()).OfType<Button>())
                {
                    if (button.SceneObject.FindChild("Base") is not { } baseObj || button.TargetGraphic is not { } face) continue;
                    raised++;
                    if (order.IndexOf(face.SceneObject) < order.IndexOf(baseObj)) hidden.Add($"{path}: {PathOf(button.SceneObject)}");
                }
                EngineObject.Destroy(root);
                host.RunFrame();
            }
            Assert.True(raised > 20, $"only {raised} raised buttons were found in the templates");
            Assert.True(hidden.Count == 0, "faces drawn under their base: " + string.Join(", ", hidden));
        });
    }

    // Every object, inactive ones too, in the order a frame draws them: a parent, then its children in turn.
    private static List<SceneObject> All(SceneObject root)
    {
        var order = new List<SceneObject>();
        void Walk(SceneObject obj)
        {
            order.Add(obj);
            foreach (var child in obj.Children) Walk(child);
        }
        Walk(root);
        return order;
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } p ? PathOf(p) + "/" + obj.Name : obj.Name;
}
