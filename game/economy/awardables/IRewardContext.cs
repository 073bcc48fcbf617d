namespace Orvia.Economy;

/// <summary>Marks what a reward widget may carry about its reward beyond the item itself.</summary>
public interface IRewardContext
{
}
