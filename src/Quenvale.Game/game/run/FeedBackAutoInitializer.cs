using Quenvale.Host.Feedback;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>Initialises its feedback sequences, in list order, when it is created, so their first play does not stall a frame.</summary>
public sealed class FeedBackAutoInitializer : Component
{
    internal List<FeedbackSequence> _feedbacks = new();
    internal bool _getList;

    /// <summary>Refills the list with every feedback sequence on this object and its children (a scene-building aid).</summary>
    public void RefillList()
    {
        _feedbacks.Clear();
        SceneObject.GetComponentsInChildren(_feedbacks, includeInactive: true);
        _getList = false;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        foreach (var feedback in _feedbacks) feedback.Initialize();
    }
}
