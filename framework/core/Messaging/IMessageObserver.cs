namespace Vantor;

/// <summary>Marks an object that registers message listeners; it is the key they are removed by.</summary>
public interface IMessageObserver
{
}
