using Zorblax.Engine.Core;

namespace Zorblax.Engine.Tests.Core;

[Collection("Host")]
public class TransformFindTests
{
    // A path names children one level at a time; the first child of a name counts; an empty part
    // names a child called "" (none here).
    [Theory]
    [InlineData("arm", "arm")]
    [InlineData("arm/hand", "hand")]
    [InlineData("arm/hand/tip", "tip")]
    [InlineData("arm/hand/tip/nail", null)]
    [InlineData("hand", null)]
    [InlineData("arm/elbow", null)]
    [InlineData("arm//hand", null)]
    [InlineData("arm/", null)]
    [InlineData("", null)]
    [InlineData("arm/twin", "twin")]
    public void A_path_is_followed_child_by_child(string path, string? found)
    {
        EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });
        var root = new GameObject("root").transform;
        var arm = Child(root, "arm");
        var hand = Child(arm, "hand");
        Child(hand, "tip");
        var twin = Child(arm, "twin");
        Child(arm, "twin");
        Child(root, "arm");

        var t = root.Find(path);
        Assert.Equal(found, t?.name);
        if (found == "twin") Assert.Same(twin, t);
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }
}
