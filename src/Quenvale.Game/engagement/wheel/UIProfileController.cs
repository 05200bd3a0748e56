using Quenvale.Host.Scenes;

namespace FortuneWheel;

/// <summary>
/// The reward-kinds panel: one element per prize kind, shown when a piece of the wheel offers that
/// kind. It is filled once the wheel has read its pieces.
/// </summary>
public sealed class UIProfileController : Component
{
    /// <summary>A prize kind as this panel lists it (Energy and Life are swapped against the wheel's kinds).</summary>
    public enum RewardType
    {
        /// <summary>No prize.</summary>
        None = 0,
        /// <summary>Gold.</summary>
        Gold = 1,
        /// <summary>Energy.</summary>
        Energy = 2,
        /// <summary>A life.</summary>
        Life = 3,
        /// <summary>First gem.</summary>
        Gem1 = 4,
        /// <summary>Second gem.</summary>
        Gem2 = 5,
        /// <summary>Third gem.</summary>
        Gem3 = 6,
        /// <summary>Fourth gem.</summary>
        Gem4 = 7,
        /// <summary>Sats.</summary>
        Money = 8,
    }

    /// <summary>One element of the panel and its kind.</summary>
    public sealed class MultiDimensional
    {
        /// <summary>The element's prize kind.</summary>
        public RewardType rewardType;

        /// <summary>The element shown for the kind.</summary>
        public SceneObject? UIElement;
    }

    /// <summary>The panel's elements.</summary>
    public MultiDimensional[] UIProfileElements = [];

    /// <summary>
    /// For each piece in order: a prize kind activates every element of the same kind (matched by
    /// name); a piece of kind None deactivates the element at the piece's own index.
    /// </summary>
    public void ShowKinds(GameController wheel)
    {
        for (var i = 0; i < wheel.PiecesOfWheel.Length; i++)
        {
            var category = wheel.PiecesOfWheel[i].rewardCategory;
            if (category == GameController.RewardEnum.None)
            {
                if (i < UIProfileElements.Length) SetShown(UIProfileElements[i].UIElement, false);
                continue;
            }
            foreach (var element in UIProfileElements)
            {
                if (element.rewardType.ToString() == category.ToString()) SetShown(element.UIElement, true);
            }
        }
    }

    private static void SetShown(SceneObject? element, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(element)) element!.SetActive(shown);
    }
}
