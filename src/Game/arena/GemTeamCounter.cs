using System.Globalization;
using Engine;

/// <summary>A two-sided gem score (own team against the enemy team); ten points fill a side's bar.</summary>
public sealed class GemTeamCounter : Component
{
    public UITexture? myTeamCrystalBar;
    public UILabel? myTeamCrystalCount;
    public UITexture? enemyTeamCrystalBar;
    public UILabel? enemyTeamCrystalCount;
    public int myTeamGems;
    public int enemyTeamGems;

    public void SetMyTeamPoints(int points) => SetSide(myTeamCrystalBar, myTeamCrystalCount, points);

    public void SetEnemyTeamPoints(int points) => SetSide(enemyTeamCrystalBar, enemyTeamCrystalCount, points);

    public void ResetPoints()
    {
        myTeamGems = enemyTeamGems = 0;
        SetMyTeamPoints(0);
        SetEnemyTeamPoints(0);
    }

    // The bar widget clamps its fill, so more than ten points show a full bar.
    private static void SetSide(UITexture? bar, UILabel? count, int points)
    {
        if (count != null) count.Text = points.ToString(CultureInfo.InvariantCulture);
        if (bar != null) bar.fillAmount = points * 0.1f;
    }
}
