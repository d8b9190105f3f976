namespace Scopa.Game;

/// <summary>Asks the player for a rating. Our own dialog (<see cref="Services.RatingReview"/>) plugs in through
/// <see cref="ia_review.Service"/>.</summary>
public interface IReviewService
{
    /// <summary>Starts a review request; whether a dialog shows is the layer's decision.</summary>
    void RequestReview();
}

/// <summary>No review dialog: counts the requests only.</summary>
public sealed class NullReviewService : IReviewService
{
    public int Requests { get; private set; }
    public void RequestReview() => Requests++;
}

/// <summary>The in-app review entry point that the end of a match calls.</summary>
public static class ia_review
{
    public static IReviewService Service { get; set; } = new NullReviewService();

    /// <summary>Requests the in-app review.</summary>
    public static void review_now_funt() => Service.RequestReview();
}
