using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace Orvia.Desktop.Boot;

/// <summary>Stands in for the boot screen until the real one exists: draws the title and a bar that fills.</summary>
public sealed class BootPlaceholder : Component, IDrawable
{
    /// <summary>Game seconds the bar takes to fill.</summary>
    public const float FillSeconds = 2f;

    public float Elapsed { get; private set; }

    public float Progress => Math.Clamp(Elapsed / FillSeconds, 0f, 1f);

    protected override void OnUpdate() => Elapsed += Time.DeltaTime;

    public void Draw(IRenderer renderer) => BootScreenPainter.Draw(renderer, Progress);
}
