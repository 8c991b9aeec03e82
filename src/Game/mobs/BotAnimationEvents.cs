/*
 * Turns the named events of an animation clip into calls on the linked mob; names match exactly,
 * case included, and an unknown name or a missing mob does nothing.
 */
using Engine;

/// <summary>On a mob's animated model: hands the clips' named events to the mob.</summary>
public sealed class BotAnimationEvents : Component, IAnimationEventReceiver
{
    public BaseBot? botController;

    public void OnAnimationEvent(string name)
    {
        var bot = botController;
        if (bot == null) return;
        switch (name)
        {
            case "ShootEvent":
                bot.PlayShootEffect();
                bot.Shoot();
                break;
            // The flag stays set until the matching end event, and PlaceMarker reads it to follow
            // the bone instead of the mob's root.
            case "StartGetDamage": bot.SetFollowBonePosition(true); break;
            case "EndGetDamage": bot.SetFollowBonePosition(false); break;
            case "StartGetDamageScale": bot.SetFollowBoneScaleXZ(true); break;
            case "EndGetDamageScale": bot.SetFollowBoneScaleXZ(false); break;
            // If the XZ flag is set too, PlaceMarker prefers it unless the bone's starting X scale
            // is zero.
            case "StartGetDamageScaleYZ": bot.SetFollowBoneScaleYZ(true); break;
            case "EndGetDamageScaleYZ": bot.SetFollowBoneScaleYZ(false); break;
            case "StartPS": bot.GhostPs(true); break;
            case "EndPS": bot.GhostPs(false); break;
        }
    }
}
