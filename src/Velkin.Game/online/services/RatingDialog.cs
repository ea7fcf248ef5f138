namespace Velkin.Game.Online.Services;

/// <summary>The hook for asking the player for a store review. The desktop has no store review, so it never offers one.</summary>
public static class RatingDialog
{
    public static bool available => false;

    public static void OfferQuickReview()
    {
    }

    public static void WriteReview()
    {
    }
}
