/*
 * Spawns a camera and a UI root whose CardCycler opens ad cards through DesktopAdCard. Its Start
 * opens the first card, then Update reads the keys. Both keys end in OpenNext, which advances the
 * shared _design index, wraps it at the design count, logs the choice and opens the card.
 */
using System.Numerics;
using Engine;
using Harrowen.Ads;
using static Content.SceneTree;

namespace Content.Debug;

/// <summary>The desktop ad network's house cards, one design at a time, for looking at each.</summary>
internal static class AdCardsScene
{
    [DebugScene("Ad cards", "the desktop ad network's house designs; Space opens the next, R switches interstitial and rewarded")]
    public static void Build(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.Background = Color.FromHex("#30384a"));
        world.Spawn(cam);

        var root = new SceneObject("Ad cards UI");
        root.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        Child(root, "UI Camera").AddComponent<UICamera>();
        Child(root, "Hint", new Vector3(0, 600, 0)).AddComponent<UILabel>(l =>
        {
            l.Text = "Space: next design   R: interstitial / rewarded";
            l.FontSize = 28;
            l.Color = Color.FromHex("#f2f4f8");
        });
        root.AddComponent<CardCycler>();
        world.Spawn(root);
    }

    private sealed class CardCycler : Component, IUpdate
    {
        /// <summary>
        /// One before the first design, because OpenNext adds one before it opens: -1 becomes 0.
        /// </summary>
        private int _design = -1;
        private bool _rewarded;

        protected override void Start() => OpenNext();

        public void Update()
        {
            if (Input.GetKeyDown(Key.Space)) OpenNext();
            if (Input.GetKeyDown(Key.R))
            {
                _rewarded = !_rewarded;
                // Cancels the step OpenNext is about to make, so the same design reopens in the
                // other kind: 2 goes to 1 and back to 2, and 0 goes to -1 and back to 0.
                _design--;
                OpenNext();
            }
        }

        private void OpenNext()
        {
            _design = (_design + 1) % DesktopAdCard.DesignCount;
            var design = (AdCardDesign)_design;
            Log.Info($"Ad cards: {design} ({(_rewarded ? "rewarded" : "interstitial")})");
            DesktopAdCard.Open(_rewarded, design, _rewarded ? 30f : 0f, null, () => { });
        }
    }
}
