namespace Snowpack.Platform;

public sealed partial class SimulatedAdNetwork
{
    private static readonly AdError NoOffers = new(530, "The offerwall has no offers");
    private static readonly AdError OffersUnreachable = new(531, "The offerwall could not be reached");

    /// <summary>Credits the player earns for one finished offer.</summary>
    public const int CreditsPerOffer = 10;

    private int _offerCredits;
    private int _offerTotal;

    /// <summary>Whether the offerwall has offers: it fills as the ads do, so without fill it has none.</summary>
    public bool OfferwallAvailable => Settings.FillRate > 0f;

    // ---- what the player's presses on the test ads call -------------------------------------------

    /// <summary>
    /// The player pressed the picture of the advertisement on screen: a click on an interstitial
    /// or a video, or, on the page a banner opened, a press that takes the player out of the game
    /// to the advertiser (the page then goes). False when nothing on screen takes clicks.
    /// </summary>
    public bool ClickCurrentAd()
    {
        switch (_showing?.Kind)
        {
            case AdKind.Interstitial:
                Raise(_interstitialClicked);
                return true;
            case AdKind.Rewarded:
                Raise(_rewardedClicked);
                return true;
            case AdKind.Banner:
                Raise(_bannerLeftApplication);
                Close(_showing);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The player pressed the banner: it reports the click and opens its page over the game,
    /// which reports its dismissal when the player closes it. False while no banner is up, or
    /// while a full-screen advertisement covers it.
    /// </summary>
    public bool ClickBanner()
    {
        if (!BannerVisible || _showing is not null)
        {
            return false;
        }
        _showing = new Showing(AdKind.Banner, Settings.ShowSeconds);
        Raise(_bannerClicked);
        return true;
    }

    // ---- the offerwall (the SDK offers it; nothing in the game opens it yet) -----------------------

    /// <summary>Opens the offerwall in the next frame; without offers, or over another ad, it reports a show failure.</summary>
    public void ShowOfferwall() => _showRequests.Add(StartOfferwall);

    /// <summary>Asks for the credits earned since the last report; the answer arrives as a credit notice, or as a failure without offers.</summary>
    public void GetOfferwallCredits() => Raise(OfferwallAvailable ? RaiseCredits : () => GetOfferwallCreditsFailedEvent?.Invoke(OffersUnreachable));

    private void StartOfferwall()
    {
        if (!OfferwallAvailable || _showing is not null)
        {
            var error = _showing is not null ? AlreadyShowing : NoOffers;
            Raise(() => OfferwallShowFailedEvent?.Invoke(error));
            return;
        }
        _showing = new Showing(AdKind.Offerwall, Settings.ShowSeconds);
        Raise(() => OfferwallOpenedEvent?.Invoke());
    }

    /// <summary>An offer played to its end earns its credits; they are reported when the wall closes.</summary>
    private void CompleteOffer()
    {
        _offerCredits += CreditsPerOffer;
        _offerTotal += CreditsPerOffer;
    }

    private void CloseOfferwall()
    {
        var earned = _offerCredits > 0;
        Raise(() =>
        {
            OfferwallClosedEvent?.Invoke();
            if (earned)
            {
                RaiseCredits();
            }
        });
    }

    private void RaiseCredits()
    {
        var credits = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["credits"] = _offerCredits,
            ["totalCredits"] = _offerTotal,
            ["totalCreditsFlag"] = false,
        };
        _offerCredits = 0;
        OfferwallAdCreditedEvent?.Invoke(credits);
    }

    // ---- the notices of a click ---------------------------------------------------------------------

    private void RaiseInterstitialClicked()
    {
        InterstitialAdClickedEvent?.Invoke();
        InterstitialAdClickedDemandOnlyEvent?.Invoke(InterstitialInfo.InstanceId);
        InterstitialOnAdClickedEvent?.Invoke(InterstitialInfo);
    }

    private void RaiseRewardedClicked()
    {
        RewardedVideoAdClickedEvent?.Invoke(RewardPlacement);
        RewardedVideoAdClickedDemandOnlyEvent?.Invoke(RewardedInfo.InstanceId);
        ReardedVideoOnAdClickedEvent?.Invoke(RewardPlacement, RewardedInfo);
    }

    private void RaiseBannerClicked()
    {
        BannerAdClickedEvent?.Invoke();
        BannerOnAdClickedEvent?.Invoke(BannerInfo);
        BannerAdScreenPresentedEvent?.Invoke();
        BannerOnAdScreenPresentedEvent?.Invoke(BannerInfo);
    }

    private void RaiseBannerLeftApplication()
    {
        BannerAdLeftApplicationEvent?.Invoke();
        BannerOnAdLeftApplicationEvent?.Invoke(BannerInfo);
    }

    private void RaiseBannerScreenDismissed()
    {
        BannerAdScreenDismissedEvent?.Invoke();
        BannerOnAdScreenDismissedEvent?.Invoke(BannerInfo);
    }
}
