/*
 * Exercises a queue of numbered uploads that can be served on demand or one by one, with a list's
 * Add method standing in for the real upload so that the order can be read back.
 */
using Quenvale.Desktop.Drawing;

namespace Quenvale.Desktop.Tests.Drawing;

public class PendingUploadsTests
{
    [Fact]
    public void What_is_needed_uploads_at_once_and_only_once_and_the_rest_follows_one_at_a_time_in_order()
    {
        var uploaded = new List<int>();
        var pending = new PendingUploads(4);

        pending.Ensure(2, uploaded.Add);
        pending.Ensure(2, uploaded.Add);
        Assert.Equal([2], uploaded);
        Assert.True(pending.IsDone(2));
        Assert.False(pending.IsDone(0));
        Assert.Equal(3, pending.Remaining);

        // Item 2 is already done, so these two calls take 0 and 1. Ensuring 3 then empties the
        // queue, and UploadNext must answer false without calling back.
        Assert.True(pending.UploadNext(uploaded.Add));
        Assert.True(pending.UploadNext(uploaded.Add));
        pending.Ensure(3, uploaded.Add);
        Assert.False(pending.UploadNext(uploaded.Add));
        Assert.False(pending.UploadNext(uploaded.Add));

        Assert.Equal([2, 0, 1, 3], uploaded);
        Assert.Equal(0, pending.Remaining);
    }

    [Fact]
    public void A_failed_upload_is_not_counted_as_done_and_is_tried_again()
    {
        var pending = new PendingUploads(1);

        // The exception reaches the caller, and the item must stay pending so that the next call
        // can pick it up.
        Assert.Throws<InvalidOperationException>(() => pending.Ensure(0, _ => throw new InvalidOperationException("driver")));
        Assert.False(pending.IsDone(0));

        var uploaded = new List<int>();
        Assert.True(pending.UploadNext(uploaded.Add));
        Assert.Equal([0], uploaded);
        Assert.Equal(0, pending.Remaining);
    }
}
