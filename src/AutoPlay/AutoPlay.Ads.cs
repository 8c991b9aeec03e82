using Engine;

// Advertisements: it sits through them and closes them once they let it.
public sealed partial class AutoPlay
{
    private bool PlayAdvertisement(InputState input)
    {
        if (Harrowen.Ads.DesktopAdCard.Showing is not { } ad) return false;
        if (ad.CanClose) Tap(input, FindShown(ad.SceneObject.Transform.Root, "CloseButton"), "closing an advertisement");
        else Doing = "watching an advertisement";
        return true;
    }
}
