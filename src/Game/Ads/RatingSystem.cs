using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The five-star rating widget. It only animates: a pressed star moves the shown rating there
/// through the animator state named after the new and the old rating ("Rating3_f1": three stars,
/// reached from one). The rating is kept in this instance alone; nothing is stored or sent.
/// </summary>
public sealed class RatingSystem : Component
{
    // The names the scene gives these objects and operations, as scripts and tests find them.
    public const string SetRatingName = "setRating";

    public const int MinRating = 1;
    public const int MaxRating = 5;

    public Animator RatingAnimator = null!;

    /// <summary>The rating shown at start (1..5), and from then on the rating shown.</summary>
    public int StartupRating = 1;

    /// <summary>The state that shows <paramref name="newRating"/> stars reached from <paramref name="oldRating"/>.</summary>
    public static string StateName(int newRating, int oldRating) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Rating{newRating}_f{oldRating}");

    /// <summary>The state played at start for a start rating, or null when the rating is out of range.</summary>
    public static string? StartState(int rating) => rating switch
    {
        // One star has no state of its own, so it is reached from five.
        1 => StateName(1, 5),
        >= 2 and <= MaxRating => StateName(rating, 1),
        _ => null,
    };

    protected override void OnStart()
    {
        if (StartState(StartupRating) is { } state)
            RatingAnimator.Play(state);
    }

    /// <summary>A star button's press: animates from the shown rating to the pressed star.</summary>
    public void SetRating(float btnRating)
    {
        // Only the exact star values count; fractions and other numbers are ignored.
        int b;
        if (btnRating == 1f)
            b = 1;
        else if (btnRating == 2f)
            b = 2;
        else if (btnRating == 3f)
            b = 3;
        else if (btnRating == 4f)
            b = 4;
        else if (btnRating == 5f)
            b = 5;
        else
            return;
        int c = StartupRating;
        if (c < MinRating || c > MaxRating || c == b)
            return;
        RatingAnimator.Play(StateName(b, c));
        StartupRating = b;
    }
}
