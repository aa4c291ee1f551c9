/*
 * Drives the sign-in screen's input gate frame by frame against a real engine and the simulated
 * social SDK. The constructor brings the sign-in screen up before a test starts, and the SDK's
 * visibility callback counts how often the game is hidden and shown. Tests then feed raw input,
 * pass it through the gate and tick the engine, in that order, and look both at the SDK's answer
 * and at what input is left for the game.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Simulations;

public sealed class SignInPointerGateTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly Engine _engine = new();
    private readonly SignInPointerGate _gate = new();
    private readonly SimulatedSocialSdk _sdk;
    private int _shown;
    private int _hidden;

    public SignInPointerGateTests()
    {
        _sdk = SimulatedSocialSdk.Install(_engine, SocialMode.SignIn, _dir.Path);
        _sdk.Init(() => { }, Visibility);
        // The screen doesn't have to be up straight after Init: it gets at most 30 frames, half a
        // second, to appear.
        for (var i = 0; i < 30 && !_sdk.SignInVisible; i++)
        {
            _engine.Tick(1f / 60f);
        }
        Assert.True(_sdk.SignInVisible);
        Assert.Equal(1, _hidden);
    }

    /// <summary>
    /// The SDK passes false when its screen covers the game and true when the game is back, so a
    /// finished sign-in leaves both counters at 1.
    /// </summary>
    private void Visibility(bool gameShown)
    {
        if (gameShown)
        {
            _shown++;
        }
        else
        {
            _hidden++;
        }
    }

    public void Dispose()
    {
        _sdk.Dispose();
        _dir.Dispose();
    }

    private static Vector2 Centre(UiRect r) => r.Center;

    /// <summary>One frame of the pointer through the gate into the engine, as the host feeds it.</summary>
    private void Frame(Vector2 at, bool held, bool tapped = false, bool adOnScreen = false)
    {
        // The raw pointer goes in first, because the gate overwrites it in the engine's input;
        // ticking before the gate ran would let the game see the press.
        _engine.Input.SetPointer(at, held || tapped);
        // A tap has its press and release within one frame, so both are fed before the gate, which
        // learns of it only through the tapped flag as held is false.
        if (tapped)
        {
            _engine.Input.SetPointer(at, false);
        }
        _gate.FeedPointer(_engine.Input, _sdk, at, held, tapped, adOnScreen);
        _engine.Tick(1f / 60f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_and_release_on_a_button_answers_the_screen_and_the_game_never_sees_it(bool signIn)
    {
        var button = Centre(signIn ? SignInLayout.SignInButton : SignInLayout.NotNowButton);
        Frame(button, held: true);
        Assert.Equal(AdPointerGate.Parked, _engine.Input.PointerPosition);
        // PressedButton is 1 for sign-in and 2 for not now. The press only records the button; the
        // screen stays up until the release.
        Assert.Equal(signIn ? 1 : 2, _gate.PressedButton);
        Assert.True(_sdk.SignInVisible);

        Frame(button, held: false);
        Assert.False(_sdk.SignInVisible);
        Assert.Equal(signIn, _sdk.SignedIn);
        Assert.Equal(1, _shown);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_on_a_button_still_answers()
    {
        Frame(Centre(SignInLayout.SignInButton), held: false, tapped: true);
        Assert.False(_sdk.SignInVisible);
        Assert.True(_sdk.SignedIn);
    }

    [Fact]
    public void A_press_that_slides_off_its_button_or_lands_beside_them_answers_nothing()
    {
        // Two misses: a press on one button released over the other, then a press at a point
        // outside both released over a button. An answer needs press and release on the same
        // button.
        Frame(Centre(SignInLayout.SignInButton), held: true);
        Frame(Centre(SignInLayout.NotNowButton), held: false);
        Frame(new Vector2(540f, 200f), held: true);
        Frame(Centre(SignInLayout.SignInButton), held: false);

        Assert.True(_sdk.SignInVisible);
        Assert.Equal(AdPointerGate.Parked, _engine.Input.PointerPosition);
    }

    [Fact]
    public void While_an_ad_covers_the_screen_the_gate_leaves_the_pointer_alone()
    {
        var at = Centre(SignInLayout.SignInButton);
        // The same press and release would sign in without the ad. With it the screen gets no
        // answer and the pointer stays where it was fed instead of being parked.
        Frame(at, held: true, adOnScreen: true);
        Frame(at, held: false, adOnScreen: true);

        Assert.True(_sdk.SignInVisible);
        Assert.Equal(at, _engine.Input.PointerPosition);
    }

    [Fact]
    public void Esc_answers_not_now_and_is_kept_from_the_game_until_let_go()
    {
        _engine.Input.SetKey(Key.Escape, true);
        _gate.FeedEscape(_engine.Input, _sdk, pressed: true, held: true, adOnScreen: false);
        _engine.Tick(1f / 60f);
        Assert.False(_sdk.SignInVisible);
        Assert.False(_sdk.SignedIn);
        Assert.False(_engine.Input.GetKeyDown(Key.Escape));

        // Still held after the screen went: the game must not take it as "back".
        _engine.Input.SetKey(Key.Escape, true);
        // The screen is already gone here, so the gate has to remember that this hold began on it.
        _gate.FeedEscape(_engine.Input, _sdk, pressed: false, held: true, adOnScreen: false);
        _engine.Tick(1f / 60f);
        Assert.False(_engine.Input.GetKey(Key.Escape));

        _engine.Input.SetKey(Key.Escape, false);
        // Letting go ends the hold, so the next press is an ordinary one and reaches the game.
        _gate.FeedEscape(_engine.Input, _sdk, pressed: false, held: false, adOnScreen: false);
        _engine.Tick(1f / 60f);
        _engine.Input.SetKey(Key.Escape, true);
        _gate.FeedEscape(_engine.Input, _sdk, pressed: true, held: true, adOnScreen: false);
        _engine.Tick(1f / 60f);
        Assert.True(_engine.Input.GetKeyDown(Key.Escape));
    }
}
