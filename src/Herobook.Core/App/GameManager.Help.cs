/*
 * Runs a four-page help view that takes the place of CanvasPrincipal, with BotInfo holding the
 * index (0 to 3) of the page on show.
 */
namespace Herobook.App;

public sealed partial class GameManager
{
    private void BindHelp()
    {
        ui.Menu.Help.Click += _ => AbrirInfo();
        ui.Help.Next.Click += _ => SiguienteInfo();
        ui.Help.Back.Click += _ => AtrasInfo();
    }

    public void AbrirInfo()
    {
        CanvasInfo.SetActive(true);
        CanvasInfoCrear.SetActive(true);
        CanvasInfoAbility.SetActive(false);
        CanvasInfoSkill.SetActive(false);
        CanvasInfoArmor.SetActive(false);
        CanvasPrincipal.SetActive(false);
        // Restarts the count to match the page just shown, since closing leaves BotInfo where it
        // was.
        BotInfo = 0;
    }

    /// <summary>
    /// Each case hides just the page before it, so BotInfo must agree with what is visible.
    /// </summary>
    public void SiguienteInfo()
    {
        if (BotInfo <= 3)
        {
            BotInfo++;
        }
        switch (BotInfo)
        {
            case 1:
                CanvasInfoCrear.SetActive(false);
                CanvasInfoAbility.SetActive(true);
                break;
            case 2:
                CanvasInfoAbility.SetActive(false);
                CanvasInfoSkill.SetActive(true);
                break;
            case 3:
                CanvasInfoSkill.SetActive(false);
                CanvasInfoArmor.SetActive(true);
                break;
            // Wraps around: on the armor page 3 becomes 4, which lands here and returns to page 0.
            default:
                CanvasInfoArmor.SetActive(false);
                CanvasInfoCrear.SetActive(true);
                BotInfo = 0;
                break;
        }
    }

    /// <summary>
    /// Leaves help from whichever page is open, rather than stepping back one.
    /// </summary>
    public void AtrasInfo()
    {
        CanvasInfo.SetActive(false);
        CanvasInfoCrear.SetActive(false);
        CanvasInfoAbility.SetActive(false);
        CanvasInfoSkill.SetActive(false);
        CanvasInfoArmor.SetActive(false);
        CanvasPrincipal.SetActive(true);
    }
}
