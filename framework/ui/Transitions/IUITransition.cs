using System.Collections;

namespace Vantor;

/// <summary>An entity's in- or out-transition: a step routine that ends when the transition is complete.</summary>
public interface IUITransition
{
    IEnumerator PlayTransition();
}
