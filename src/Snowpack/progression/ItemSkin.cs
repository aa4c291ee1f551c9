namespace Snowpack;

/// <summary>The cards of one shop page, in skin-id order.</summary>
public sealed class PageSkin
{
    public List<ItemSkin> itemSkin = new();
}

/// <summary>One card of the skin shop: the skin's picture once owned, its lock until then, the hop highlight and the worn marker.</summary>
public sealed class ItemSkin : Component
{
    public int id;

    /// <summary>The skin's picture; shown once the skin is owned.</summary>
    public SceneObject imgAvt = null!;

    /// <summary>The picture's image (its sprite names the skin's card art).</summary>
    public Image avt = null!;

    /// <summary>The lock overlay; shown while the skin is not owned. A card is locked exactly when this shows.</summary>
    public SceneObject imgLock = null!;

    /// <summary>The highlight that hops over the cards during a random unlock.</summary>
    public SceneObject imgRandom = null!;

    /// <summary>The worn skin's marker.</summary>
    public SceneObject imgChoose = null!;

    /// <summary>The skin's name under its picture (part of the picture, so it shows once owned); optional.</summary>
    public Text? txtName;

    /// <summary>The skin's shape on the lock, so a locked card shows what it holds; optional.</summary>
    public Image? silhouette;

    /// <summary>The sprite name of the silhouette of the skin whose card art is <paramref name="avt"/>.</summary>
    public static string SilhouetteOf(string avt) => avt + "-silhouette";

    /// <summary>The card's own button: switched off until the skin is owned.</summary>
    public Button button = null!;

    public bool IsLocked => imgLock.activeSelf;

    /// <summary>Shows the picture, drops the lock and the highlight, and lets the card be chosen.</summary>
    public void Unlock()
    {
        imgAvt.SetActive(true);
        imgLock.SetActive(false);
        imgRandom.SetActive(false);
        button.enabled = true;
    }

    /// <summary>Wears this card's skin; ignored while a random unlock runs and for a card still locked.</summary>
    public void ChooseSkin()
    {
        var shop = MenuSkin.ins;
        if (shop is null || shop.spining || IsLocked || !button.enabled)
        {
            return;
        }
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
        Prefs.Of(Engine).SKINCURRENT = id;
        shop.HideAllChoose();
        imgChoose.SetActive(true);
        MenuSkin.Wear(id);
    }
}
