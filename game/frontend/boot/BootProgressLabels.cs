using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Writes the bar's percentage and how many systems have started next to the boot's progress bar.</summary>
public class BootProgressLabels : Component
{
    public BootstrapTransition? transition;
    public Label? percentLabel;
    public Label? countLabel;

    protected override void OnLateUpdate()
    {
        var percent = (int)MathF.Round((transition?.displayedProgress ?? 0f) * 100f);
        if (percentLabel is not null) percentLabel.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (countLabel is not null && SystemLoader.instance is { } loader)
            countLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} of {1} systems started", loader.completedSystemCount, loader.totalSystemCount);
    }
}
