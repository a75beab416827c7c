using Banqi.Device;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>Advertises one of the maker's other games, picked afresh each time it is shown.</summary>
public sealed class OtherGamesButton : Behaviour
{
    public GameObject? label;
    public SpriteWidget? button;
    public string currentGameName = "";
    /// <summary>Rows of (short name, store package identifier).</summary>
    public string[,] gameLink = new string[0, 2];
    public int index;

    /// <summary>Fills the table and the running game's name from the publisher's catalog.</summary>
    public void UseCatalog(PromotionCatalog catalog)
    {
        currentGameName = catalog.CurrentGameName;
        gameLink = new string[catalog.Games.Count, 2];
        for (int r = 0; r < catalog.Games.Count; r++)
        {
            gameLink[r, 0] = catalog.Games[r].Name;
            gameLink[r, 1] = catalog.Games[r].Package;
        }
    }

    protected override void Awake()
    {
        // The pick repeats until it finds another game, so a table without one would never end it.
        if (!HasOtherGame())
        {
            Log.Write($"No game other than \"{currentGameName}\" to advertise; the button is hidden.");
            gameObject.SetActive(false);
            return;
        }
        label?.SetActive(true);
    }

    protected override void OnEnable() => UpdateButton();

    public void OnClickButton() => OpenLink(index);

    private void OpenLink(int linkIndex)
    {
        if (linkIndex < 0 || linkIndex >= gameLink.GetLength(0)) return;
        DeviceCallManager.share.OpenOtherGameLink(gameLink[linkIndex, 1]);
    }

    private void UpdateButton()
    {
        if (!HasOtherGame()) return;
        int rows = gameLink.Length / 2;
        int r;
        do r = Rng.Range(0, rows);
        while (gameLink[r, 0] == currentGameName);
        index = r;
        if (button == null) return;
        button.gameObject.SetActive(true);
        button.Sprite = PromotionCatalog.IconName(gameLink[r, 0]);
    }

    private bool HasOtherGame()
    {
        for (int r = 0; r < gameLink.GetLength(0); r++)
            if (gameLink[r, 0] != currentGameName) return true;
        return false;
    }
}
