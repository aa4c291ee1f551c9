namespace Snowpack;

/// <summary>
/// Which set of movement flags a racer last gave its animator, and the animator's version just
/// after. The version moves whenever any flag changes, so while the same set is due again on an
/// animator untouched since, setting it again would change nothing.
/// </summary>
internal struct AnimatorFlagsGiven
{
    private Animator? _animator;
    // The set given, plus one: a fresh racer has given none.
    private int _set;
    private int _version;

    public readonly bool Holds(Animator animator, int set) =>
        set + 1 == _set && ReferenceEquals(animator, _animator) && animator.Version == _version;

    public void Given(Animator animator, int set)
    {
        _animator = animator;
        _set = set + 1;
        _version = animator.Version;
    }
}
