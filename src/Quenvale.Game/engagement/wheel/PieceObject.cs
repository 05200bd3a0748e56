using System.Globalization;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace FortuneWheel;

/// <summary>One piece on the wheel: its background, prize icon and amount.</summary>
public sealed class PieceObject : Component
{
    /// <summary>The piece's background.</summary>
    public Image? backgroundImage;

    /// <summary>The prize icon.</summary>
    public Image? rewardIcon;

    /// <summary>The prize amount.</summary>
    public Label? rewardAmount;

    /// <summary>The prize kind.</summary>
    public GameController.RewardEnum rewardCategory;

    /// <summary>The piece's index on the wheel.</summary>
    public int index;

    /// <summary>Shows piece <paramref name="pieceNo"/> of <paramref name="wheel"/>.</summary>
    public void SetValues(GameController wheel, int pieceNo)
    {
        index = pieceNo;
        var piece = wheel.PiecesOfWheel[pieceNo];
        if (!SceneObject.IsNullOrDestroyed(backgroundImage))
        {
            if (wheel.useCustomBackgrounds)
            {
                backgroundImage!.Color = Color.White;
                backgroundImage.SpriteName = pieceNo < wheel.CustomBackgrounds.Length ? wheel.CustomBackgrounds[pieceNo] : null;
            }
            else
            {
                backgroundImage!.Color = piece.backgroundColor;
                backgroundImage.SpriteName = piece.backgroundSprite;
            }
        }
        rewardCategory = piece.rewardCategory;
        if (!SceneObject.IsNullOrDestroyed(rewardAmount)) rewardAmount!.Text = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        foreach (var icon in wheel.categoryIcons)
        {
            if (icon.category != piece.rewardCategory) continue;
            if (!SceneObject.IsNullOrDestroyed(rewardIcon)) rewardIcon!.SpriteName = icon.rewardIcon;
            piece.rewardIcon = icon.rewardIcon;
        }
    }
}
