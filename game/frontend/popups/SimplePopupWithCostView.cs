using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A simple popup whose okay button is a price ticket.</summary>
public class SimplePopupWithCostView : SimplePopup
{
    public OrviaCostUIView? costUIView;

    public void InitializeOrviaCostUIView(ICost? cost) => costUIView?.Initialize(cost);
}
