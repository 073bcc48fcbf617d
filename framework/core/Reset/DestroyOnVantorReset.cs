namespace Vantor;

/// <summary>Marks a scene object that the framework reset destroys, with everything below it.</summary>
public class DestroyOnVantorReset : BaseBehaviour
{
}
