namespace Snowpack;

/// <summary>
/// How much road a ball can still pay for, by the road's own rule: a tenth of size per step
/// while the ball is above half size, then one more step at four tenths before it is spent.
/// A ball that is spent already (its scale under a tenth) pays for nothing. Each step is
/// <see cref="RoadControler.StepLength"/> of road. The count leans low (the last shrinking
/// steps depend on the walk's pace), so a ball it calls enough is enough.
/// </summary>
public static class RoadBudget
{
    /// <summary>Road steps a ball of <paramref name="size"/> and visible scale <paramref name="scaleZ"/> can still pay.</summary>
    public static int Steps(float size, float scaleZ = 1f)
    {
        if (scaleZ < 0.1f || size <= 0f)
        {
            return 0;
        }
        // The small slack keeps 0.6 (which float arithmetic leaves a hair above 0.5 after one step) at one step.
        var full = size > 0.5f ? (int)MathF.Ceiling((size - 0.5f) / 0.1f - 1e-3f) : 0;
        return full + 1;
    }

    /// <summary>The steps the player's ball can still pay, from its size and scale now.</summary>
    public static int Steps(SnowBall ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        return Steps(ball.Size, ball.transform.localScale.Z);
    }

    /// <summary>Steps still needed to complete <paramref name="road"/>: it is done in the step that takes it past its limit.</summary>
    public static int StepsToComplete(RoadControler road)
    {
        ArgumentNullException.ThrowIfNull(road);
        if (road.IsComplete)
        {
            return 0;
        }
        return (int)MathF.Floor((road.limitOffBox - road.Size_Z) / RoadControler.StepLength + 1e-3f) + 1;
    }

    /// <summary>How far the ball's snow reaches on <paramref name="road"/>: 0 spent, 1 or more enough to complete it.</summary>
    public static float Share(SnowBall ball, RoadControler road)
    {
        var need = StepsToComplete(road);
        return need == 0 ? 1f : Steps(ball) / (float)need;
    }
}
