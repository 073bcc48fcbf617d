using Engine.Scenes;

namespace Window.Tests;

/// <summary>The active objects under a root in the order the UI draws them: each before its children, children in order.</summary>
internal static class DrawOrder
{
    public static List<SceneObject> Of(SceneObject root)
    {
        var order = new List<SceneObject>();
        void Walk(SceneObject obj)
        {
            if (!obj.ActiveSelf && order.Count > 0) return;
            order.Add(obj);
            foreach (var child in obj.Children) Walk(child);
        }
        Walk(root);
        return order;
    }
}
