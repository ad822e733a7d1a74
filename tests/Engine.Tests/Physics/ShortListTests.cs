/*
 * Checks that ShortList keeps insertion order through removals and honours a capacity set in
 * advance. A plain List receives the same changes and serves as the expected result.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ShortListTests
{
    /// <summary>
    /// Reads through the list's own enumerator, so the order check covers foreach; the indexer and
    /// Count are checked separately.
    /// </summary>
    private static List<Collider> Items(ShortList<Collider> list)
    {
        var items = new List<Collider>();
        foreach (var c in list)
            items.Add(c);
        return items;
    }

    /// <summary>
    /// The cases empty a list of one and take the first, middle and last of longer ones.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 0)]
    [InlineData(5, 2)]
    [InlineData(5, 4)]
    public void Removing_one_keeps_the_others_in_the_order_they_joined(int count, int removed)
    {
        var colliders = new List<Collider>();
        var list = new ShortList<Collider>();
        for (var i = 0; i < count; i++)
        {
            colliders.Add(new BoxCollider());
            list.Add(colliders[i]);
        }

        Assert.True(list.Remove(colliders[removed]));
        Assert.False(list.Remove(colliders[removed]));
        colliders.RemoveAt(removed);

        Assert.Equal(colliders, Items(list));
        Assert.Equal(colliders.Count, list.Count);
        var again = new BoxCollider();
        list.Add(again);
        // The new item sits at the last index, so the removal left no gap behind.
        Assert.Same(again, list[list.Count - 1]);
    }

    [Fact]
    public void Room_made_beforehand_takes_that_many_without_growing()
    {
        var list = new ShortList<Collider> { Capacity = 3 };
        for (var i = 0; i < 3; i++)
            list.Add(new BoxCollider());

        Assert.Equal(3, list.Count);
        Assert.Equal(3, list.Capacity);
        list.Add(new BoxCollider());
        Assert.True(list.Capacity >= 4);
    }
}
