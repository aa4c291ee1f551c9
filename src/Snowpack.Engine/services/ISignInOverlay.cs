namespace Snowpack.Platform;

/// <summary>The social SDK's sign-in screen over the game, as the host draws it and routes the player's answer to it.</summary>
public interface ISignInOverlay
{
    /// <summary>The sign-in screen covers the game (which is paused underneath).</summary>
    bool SignInVisible { get; }

    /// <summary>The player answered: signed in, or "not now".</summary>
    void AnswerSignIn(bool signIn);
}
