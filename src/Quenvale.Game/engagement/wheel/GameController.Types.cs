using Quenvale.Host.Rendering;

namespace FortuneWheel;

public sealed partial class GameController
{
    /// <summary>The kind of a prize. Only <see cref="Money"/> is credited (in sats).</summary>
    public enum RewardEnum
    {
        /// <summary>No prize.</summary>
        None = 0,
        /// <summary>Gold (shown, not credited).</summary>
        Gold = 1,
        /// <summary>A life (shown, not credited).</summary>
        Life = 2,
        /// <summary>Energy (shown, not credited).</summary>
        Energy = 3,
        /// <summary>A gem of the first kind (shown, not credited).</summary>
        Gem1 = 4,
        /// <summary>A gem of the second kind (shown, not credited).</summary>
        Gem2 = 5,
        /// <summary>A gem of the third kind (shown, not credited).</summary>
        Gem3 = 6,
        /// <summary>A gem of the fourth kind (shown, not credited).</summary>
        Gem4 = 7,
        /// <summary>Sats, credited to the player's balance on the backend.</summary>
        Money = 8,
    }

    /// <summary>One piece of the wheel: its look (scene data) and its prize (the server's wheel setting).</summary>
    public sealed class PieceFeatures
    {
        /// <summary>The prize kind.</summary>
        public RewardEnum rewardCategory;

        /// <summary>The piece's background colour.</summary>
        public Color backgroundColor = Color.White;

        /// <summary>The piece's background image (sprite name), or null.</summary>
        public string? backgroundSprite;

        /// <summary>The prize icon (sprite name); overwritten at wheel creation from <see cref="categoryIcons"/>.</summary>
        public string? rewardIcon;

        /// <summary>The prize amount, shown on the piece and credited for <see cref="RewardEnum.Money"/>.</summary>
        public int rewardAmount;

        /// <summary>The cumulative chance threshold of the controlled draw (the server draws with it).</summary>
        public int rewardChance;

        /// <summary>The texture of the confetti burst when this prize is claimed.</summary>
        public string? confetiIcon;
    }

    /// <summary>The icon shown for a prize kind.</summary>
    public sealed class CategoryIcons
    {
        /// <summary>The prize kind.</summary>
        public RewardEnum category;

        /// <summary>Its icon (sprite name).</summary>
        public string? rewardIcon;
    }
}

/// <summary>Where the wheel is in its cycle.</summary>
public enum WheelState
{
    /// <summary>Waiting for the server's pieces; the turn control is off.</summary>
    Loading,
    /// <summary>The turn control is on.</summary>
    Idle,
    /// <summary>The server is drawing the piece of a spin.</summary>
    Drawing,
    /// <summary>The wheel turns.</summary>
    Spinning,
    /// <summary>The prize popup is shown (or is about to be).</summary>
    Awarded,
    /// <summary>The wheel stopped on an angle with no piece; the turn control stays off.</summary>
    Stuck,
}
