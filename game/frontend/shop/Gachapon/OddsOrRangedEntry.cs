using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One line of an odds grid.</summary>
public class OddsOrRangedEntry : BaseBehaviour
{
    public Label? label;

    public void Initialize(string labelString)
    {
        if (label is not null) label.Text = labelString;
    }
}
