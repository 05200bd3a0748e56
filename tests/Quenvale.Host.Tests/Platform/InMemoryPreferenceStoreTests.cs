/*
 * Stores values of three types in one in-memory store, reads them with matching and other getters,
 * then deletes one key and finally all of them.
 */
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class InMemoryPreferenceStoreTests
{
    [Fact]
    public void A_key_keeps_the_type_last_set_and_reads_of_another_type_give_the_default()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "12");
        store.SetInt("changed", 3);
        store.SetString("changed", "now text");

        Assert.Equal((7, 2.5f, "12"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("s")));
        // Nothing is converted: the int 7 is not read as a float, and the string "12" is not
        // parsed, so each call returns the default it was given.
        Assert.Equal((-1f, -1, -1, "d"), (store.GetFloat("i", -1f), store.GetInt("f", -1), store.GetInt("s", -1), store.GetString("i", "d")));
        Assert.Equal(("now text", -1), (store.GetString("changed"), store.GetInt("changed", -1)));
        Assert.True(store.HasKey("i"));

        store.DeleteKey("i");
        Assert.Equal((false, 9), (store.HasKey("i"), store.GetInt("i", 9)));
        store.DeleteAll();
        Assert.False(store.HasKey("f"));
    }
}
