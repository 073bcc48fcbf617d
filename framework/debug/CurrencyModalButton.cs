using Engine.UI.Widgets;

namespace Vantor;

/// <summary>What a button of the currency editor does to the amount.</summary>
public enum CurrencyOperation
{
    addPreset,
    multiplyPreset,
    add,
    subtract,
    multiply,
    divide,
    set,
}

/// <summary>A button of the currency editor: on a press, the editor it sits in applies its operation (with its preset amount).</summary>
public class CurrencyModalButton : BaseBehaviour
{
    public CurrencyOperation operation;

    /// <summary>The amount of a preset button.</summary>
    public float amount;

    public Button? button;

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnClick.AddListener(Press);
    }

    public void Press() => GetComponentInParent<CurrencyModal>()?.Apply(operation, amount);
}
