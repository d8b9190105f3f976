using Scopa.Engine.Hosting;

namespace Scopa.Game;

/// <summary>Asks the player for a rating. Our own dialog (<see cref="Services.RatingReview"/>) plugs in through
/// <see cref="ia_review.Install"/>.</summary>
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
    /// <summary>The review layer of <paramref name="host"/>; one that only counts until the dialog is installed.</summary>
    public static IReviewService Service(EngineHost host) => host.Ensure<IReviewService>(() => new NullReviewService());

    /// <summary>Makes <paramref name="service"/> the review layer of <paramref name="host"/>.</summary>
    public static void Install(EngineHost host, IReviewService service) => host.Services.Set(service);

    /// <summary>Requests the in-app review.</summary>
    public static void review_now_funt(EngineHost host) => Service(host).RequestReview();
}
