namespace Vantor.Offers;

/// <summary>Shows the player an offer whose deadline has passed but that still has its last chance.</summary>
public interface ILastChanceHandler
{
    void PresentLastChanceOffer(Offer offer);
}
