using System.Runtime.CompilerServices;

namespace Snowpack;

/// <summary>
/// The live singletons of the game scene on this thread, kept together: a frame's components
/// read several of them, and each thread-static read is a lookup of the thread's block, so a
/// component that needs more than one takes <see cref="Current"/> once and reads its fields.
/// </summary>
/// <remarks>
/// One per thread, as every engine runs on one: engines side by side (tests) each see their
/// own. The types' own static members (<c>GameController.ins</c>, …) read and write these fields.
/// </remarks>
internal sealed class SceneSingletons
{
    [ThreadStatic]
    private static SceneSingletons? t_current;

    public static SceneSingletons Current
    {
        // Inlined into every reader; the one-time making stays out of line.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => t_current ?? Make();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SceneSingletons Make() => t_current = new SceneSingletons();

    public GameController? Controller;

    public PlayerControler? Player;

    public MangaControler? Screens;

    public LevelManager? Level;

    public GameManager? Manager;
}
