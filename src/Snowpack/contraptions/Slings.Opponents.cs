/*
 * Carries an opponent through the sling in two chained routines. Boarding starts the first, which
 * freezes the opponent, pulls it in, opens one gate and raises the platform; the end of the rise
 * starts the second, which opens the other gate and walks the opponent on. Movement stays locked
 * from the first step to the last.
 */
namespace Snowpack;

/// <summary>The sling's opponent half: the same doors and platform, the opponent's own timings and its walk-on.</summary>
public sealed partial class Slings
{
    /// <summary>The opponent being lifted.</summary>
    public HolderControler? holder;

    protected override bool Board(HolderControler entering)
    {
        // Recorded even when the sling then refuses the ride.
        holder = entering;
        if (checkColli)
        {
            return false;
        }
        StartRoutine(IeOpenDoorAI());
        return true;
    }

    public IEnumerator<Wait> IeOpenDoorAI()
    {
        // Kept in a local because another opponent entering mid-ride overwrites the field.
        var rider = holder!;
        var enemy = rider.enemy;
        enemy.isCanMove = false;
        enemy.anim.SetBool(PreConsts.ANIM_ISPUSH, false);
        enemy.transform.TweenPosition(targetStart.position, 0.5f).OnComplete(() =>
        {
            enemy.checkMoveIce = false;
            enemy.anim.SetBool(PreConsts.ANIM_SKATING, false);
            enemy.anim.SetBool(PreConsts.ANIM_ELEVATOR, true);
        });
        // The ball's height on board follows its size at entry: a bigger ball sits lower.
        var ball = rider.ball.transform;
        // Size 1 rides at height 2.3, size 5 at 1.5.
        ball.TweenLocalPosition(new Vector3(0f, 2.5f - 0.2f * rider.ball.Size, -0.35f), 0.5f).OnComplete(() => SettleModel(ball, 0.3f));
        yield return Wait.Seconds(0.3f);
        // A gate already past 3 from an earlier ride skips this loop, so the lift starts at once.
        while (doorOpen.transform.localScale.Z <= 3f)
        {
            yield return Wait.NextFrame;
            AddScaleZ(doorOpen, 0.1f);
        }
        enemy.transform.SetParent(slings.transform);
        slings.transform.TweenMoveY(targetEnd.position.Y, 3f).OnComplete(() =>
        {
            enemy.anim.SetBool(PreConsts.ANIM_ELEVATOR, false);
            enemy.anim.SetBool(PreConsts.ANIM_ISPUSH, true);
            enemy.transform.SetParent(posAI);
            StartRoutine(IeCloseDoorAI(rider));
        });
    }

    public IEnumerator<Wait> IeCloseDoorAI() => IeCloseDoorAI(holder!);

    private IEnumerator<Wait> IeCloseDoorAI(HolderControler rider)
    {
        // Steps once per frame: a scale of 1 takes about ten frames.
        while (doorClose.transform.localScale.Z > 0f)
        {
            yield return Wait.NextFrame;
            AddScaleZ(doorClose, -0.1f);
        }
        var ball = rider.ball.transform;
        ball.TweenLocalPosition(new Vector3(0f, 0.17f, -0.05f), 0.1f);
        if (ball.childCount > 0)
        {
            ball.GetChild(0).TweenLocalPosition(new Vector3(0f, 0.5f, 0.5f), 0.1f);
        }
        var enemy = rider.enemy;
        // The target is fixed here, so from z 40 it walks to 43.
        enemy.transform.TweenMoveZ(enemy.transform.position.Z + 3f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            rider.IsCompleRoad();
            enemy.isCanMove = true;
        });
    }
}
