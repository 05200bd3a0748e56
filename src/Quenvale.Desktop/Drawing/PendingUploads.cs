namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Which of a fixed number of resources (a font's atlases) are uploaded yet: each is uploaded once,
/// either when it is first needed or, in index order, when the window has time for the next one.
/// </summary>
internal sealed class PendingUploads(int count)
{
    private readonly bool[] _done = new bool[count];
    private int _next;

    /// <summary>How many are still to upload.</summary>
    public int Remaining { get; private set; } = count;

    /// <summary>True once <paramref name="index"/> is uploaded.</summary>
    public bool IsDone(int index) => _done[index];

    /// <summary>Uploads <paramref name="index"/> through <paramref name="upload"/> unless it already is.</summary>
    public void Ensure(int index, Action<int> upload)
    {
        if (_done[index]) return;
        upload(index);
        _done[index] = true;
        Remaining--;
    }

    /// <summary>Uploads the first one not yet uploaded; false when none is left.</summary>
    public bool UploadNext(Action<int> upload)
    {
        while (_next < _done.Length && _done[_next]) _next++;
        if (_next == _done.Length) return false;
        Ensure(_next, upload);
        return true;
    }
}
