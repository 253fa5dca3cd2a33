using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The twenty animations of the rating widget, one per move from an old rating to a new one.
/// Stars that light up fill one after another from the old rating upwards, each with a small pop;
/// stars that go out empty from the top down with a slight shrink. Every state writes all five
/// stars, so a move pressed in the middle of another starts from a clean picture.
/// </summary>
public static class RatingAnimations
{
    /// <summary>The longest move (four stars) takes this long.</summary>
    public const float StateSeconds = 0.3f;

    /// <summary>How long one star takes to fill or empty.</summary>
    public const float StarSeconds = 0.16f;

    public const float FillPop = 1.3f;
    public const float EmptyDip = 0.84f;

    public static void AddStates(Animator animator, IReadOnlyList<RatingStar> stars)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(stars);
        if (stars.Count != RatingSystem.MaxRating)
            throw new ArgumentException($"The rating widget has {RatingSystem.MaxRating} stars, not {stars.Count}", nameof(stars));
        for (int to = RatingSystem.MinRating; to <= RatingSystem.MaxRating; to++)
        {
            for (int from = RatingSystem.MinRating; from <= RatingSystem.MaxRating; from++)
            {
                if (to != from)
                    animator.AddState(Move(stars, to, from));
            }
        }
    }

    private static AnimationState Move(IReadOnlyList<RatingStar> stars, int to, int from)
    {
        int changing = Math.Abs(to - from);
        float stagger = changing > 1 ? (StateSeconds - StarSeconds) / (changing - 1) : 0f;
        var tracks = new List<AnimationTrack>(stars.Count * 2);
        for (int k = 1; k <= stars.Count; k++)
        {
            var star = stars[k - 1];
            Action<float> fill = v => star.Fill = v;
            Action<float> scale = v => star.Scale = v;
            if (k <= Math.Min(to, from) || k > Math.Max(to, from))
            {
                tracks.Add(new AnimationTrack(fill, new Keyframe(0, k <= to ? 1 : 0)));
                tracks.Add(new AnimationTrack(scale, new Keyframe(0, 1)));
                continue;
            }
            bool lighting = to > from;
            // Lighting runs upwards from the old rating, going out runs downwards from it.
            int order = lighting ? k - from - 1 : from - k;
            float start = order * stagger;
            float end = start + StarSeconds;
            float first = lighting ? 0 : 1;
            tracks.Add(new AnimationTrack(fill,
                new Keyframe(0, first), new Keyframe(start, first), new Keyframe(end, 1 - first, KeyEase.Smooth)));
            tracks.Add(new AnimationTrack(scale,
                new Keyframe(0, 1), new Keyframe(start, 1),
                new Keyframe(start + StarSeconds * 0.55f, lighting ? FillPop : EmptyDip, KeyEase.Smooth),
                new Keyframe(end, 1, KeyEase.Smooth)));
        }
        return new AnimationState(RatingSystem.StateName(to, from), tracks);
    }
}
