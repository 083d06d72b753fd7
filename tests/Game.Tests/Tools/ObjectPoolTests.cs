/*
 * Checks how an object pool hands out, reuses, refuses and destroys copies of its templates. Tests
 * ask for copies through Get, switch some off to free them, ask again and compare instances, since
 * reuse shows only as the same object coming back. xUnit builds a new instance of the class for
 * each test, so the world and the pool start empty every time. A free copy is matched by its name,
 * the template's name followed by "(Clone)", and by its own active state.
 */
using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;

namespace TapRally.Game.Tests.Tools;

public class ObjectPoolTests
{
    private readonly World _world = new();
    /// <summary>
    /// The build actions do nothing, because these tests depend on a template's name and identity
    /// and not on its contents.
    /// </summary>
    private readonly Template _coin = new("coin", static _ => { });
    private readonly Template _gem = new("gem", static _ => { });
    private readonly OpenPool _pool;

    public ObjectPoolTests()
    {
        _pool = _world.CreateObject("pool").AddComponent<OpenPool>();
        _pool.prefabs = [_coin, _gem];
    }

    [Fact]
    public void A_copy_in_use_is_not_handed_out_again_but_a_switched_off_one_is_placed_and_switched_on()
    {
        var first = Get(_coin, new Vector3(1f, 2f, 3f));
        var second = Get(_coin, Vector3.Zero);
        Assert.NotSame(first, second);
        Assert.Equal("coin(Clone)", first.Name);

        first.SetActive(false);
        var turn = Rotation.Euler(0f, 90f, 0f);
        var again = _pool.Get(_coin, new Vector3(5f, 0f, -1f), turn)!;

        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, -1f), again.Transform.Position);
        Assert.True(Rotation.Angle(turn, again.Transform.Rotation) < 0.01f);
        // The list still holds two copies in creation order: reuse neither adds an entry nor moves
        // one.
        Assert.Equal([first, second], _pool.Pooled);
    }

    [Fact]
    public void The_pool_grows_to_the_copies_in_use_at_once_and_reuses_the_first_in_creation_order()
    {
        // ToArray makes the three requests run now. None of the copies is switched off in between,
        // so the pool has to create three.
        var copies = Enumerable.Range(0, 3).Select(_ => Get(_coin, Vector3.Zero)).ToArray();

        _pool.DeactivateAllPooledObjects();
        Assert.All(copies, copy => Assert.False(copy.ActiveSelf));

        Assert.Same(copies[0], Get(_coin, Vector3.Zero));
        Assert.Same(copies[1], Get(_coin, Vector3.Zero));
        Assert.Equal(3, _pool.Pooled.Count);
    }

    /// <summary>
    /// In the first two cases the next request is for a coin and must give a new copy: one is off
    /// but renamed, the other has only its parent switched off. In the last case the free coin must
    /// not answer a request for a gem.
    /// </summary>
    [Theory]
    [InlineData("renamed")]
    [InlineData("parent off")]
    [InlineData("other template")]
    public void Only_a_switched_off_copy_of_the_asked_template_still_under_its_name_is_reused(string change)
    {
        var copy = Get(_coin, Vector3.Zero);
        switch (change)
        {
            case "renamed":
                copy.SetActive(false);
                copy.Name = "spent coin";
                break;
            case "parent off":
                var parent = _world.CreateObject("parent");
                copy.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            default:
                copy.SetActive(false);
                Assert.Equal("gem(Clone)", Get(_gem, Vector3.Zero).Name);
                // Returns early because the checks after the switch ask for a coin, and here the
                // free coin would rightly be reused.
                return;
        }

        var next = Get(_coin, Vector3.Zero);

        Assert.NotSame(copy, next);
        Assert.Equal("coin(Clone)", next.Name);
    }

    [Fact]
    public void DestroyInactivePooledObjects_destroys_the_switched_off_copies_and_forgets_them()
    {
        var kept = Get(_coin, Vector3.Zero);
        var spent = Get(_coin, Vector3.Zero);
        spent.SetActive(false);

        _pool.DestroyInactivePooledObjects();
        // Runs a frame before looking at IsDestroyed, so the test does not depend on destruction
        // taking effect within the call.
        _world.Step(1.0 / 60.0);

        Assert.True(spent.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal([kept], _pool.Pooled);
        Assert.NotSame(spent, Get(_coin, Vector3.Zero));
    }

    [Fact]
    public void A_template_outside_the_pool_is_refused_before_anything_is_made_unless_a_free_copy_exists()
    {
        var stranger = new Template("stranger", static _ => { });
        // Counted before the refused request, so that an object created and then abandoned would
        // show up as a difference.
        var objects = _world.Objects.Count;

        Assert.Null(_pool.Get(stranger, Vector3.Zero, Quaternion.Identity));

        Assert.Equal(objects, _world.Objects.Count);
        Assert.Empty(_pool.Pooled);

        // A free copy that matches by name is handed out without the check.
        var coin = Get(_coin, Vector3.Zero);
        coin.SetActive(false);
        Assert.Same(coin, Get(new Template("coin", static _ => { }), Vector3.Zero));
    }

    /// <summary>
    /// For requests that must succeed. The refusal test calls the pool directly, because there null
    /// is the expected result.
    /// </summary>
    private GameObject Get(Template prefab, Vector3 position) => _pool.Get(prefab, position, Quaternion.Identity)!;

    /// <summary>
    /// Opens the inherited list to the tests without changing how the pool behaves.
    /// </summary>
    private sealed class OpenPool : ObjectPool
    {
        public IReadOnlyList<GameObject> Pooled => pooledObjects;
    }
}
