using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// One staff member on a facility card: a person on a coloured disc, managers in gold, workers in a
/// colour of their own.
/// </summary>
public class StaffAvatarView : BaseBehaviour
{
    public Image? disc;

    public WorkerModel? staffModel { get; private set; }

    /// <summary>Shows the member, without an airport of its own and with no forced lock state.</summary>
    public void Initialize(WorkerModel? model)
    {
        staffModel = model;
        if (disc is not null) disc.Color = ColourOf(model);
    }

    /// <summary>Whether the member's next rank is affordable now.</summary>
    public bool CanUpgrade => staffModel?.id is { } id && GameState.current.CanUpgradeWorker(id.originalString);

    public static Color ColourOf(WorkerModel? model)
    {
        if (model?.staffType == StaffType.manager) return Color.FromBytes(245, 176, 40);
        var hue = (uint)(model?.id?.originalString ?? "").Aggregate(17, (h, c) => (h * 31) + c) % 6;
        return hue switch
        {
            0 => Color.FromBytes(77, 150, 255),
            1 => Color.FromBytes(64, 192, 87),
            2 => Color.FromBytes(240, 101, 149),
            3 => Color.FromBytes(132, 94, 247),
            4 => Color.FromBytes(21, 170, 191),
            _ => Color.FromBytes(253, 126, 20),
        };
    }
}
