/*
 * Covers transforms, copying of object trees and asynchronous scene loading. Most tests create a
 * Harness first, build a small hierarchy and compare its world values or references with ones
 * worked out by hand. The copy test uses Holder, whose fields point both into the copied tree and
 * out of it. The loading test steps frames, because the operation advances with them.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Scenes;
using Zorblax.Engine.Testing;

namespace Zorblax.Engine.Tests.Core;

[Collection("Host")]
public class SceneAndObjectTests
{
    /// <summary>
    /// The fields cover the cases Instantiate must tell apart: a direct reference into the tree, a
    /// list of such references, and a reference to an object outside it.
    /// </summary>
    private sealed class Holder : MonoBehaviour
    {
        public Transform? child;
        public List<GameObject> parts = new();
        public GameObject? outside;
        public int awakeCount;

        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void TheStampedWorldMatrixIsTheWorldMatrixAndFollowsMovesWithANewStamp()
    {
        _ = new Harness();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        root.transform.localPosition = new Vector3(1f, 2f, 3f);
        root.transform.localRotation = Quaternion.Euler(10f, 20f, 30f);
        child.transform.localScale = new Vector3(2f, 1f, 0.5f);
        child.transform.localPosition = new Vector3(0f, 1f, 0f);
        // WorldMatrix keeps its result for the stamp it is given, while localToWorldMatrix
        // reflects the current transforms. Only the root moves below, so a new stamp must also
        // take in changes further up the hierarchy.
        Assert.Equal(child.transform.localToWorldMatrix, child.transform.WorldMatrix(1));

        root.transform.localPosition = new Vector3(-4f, 0f, 0f);
        // The same stamp keeps what it worked out; a new one sees the move.
        Assert.NotEqual(child.transform.localToWorldMatrix, child.transform.WorldMatrix(1));
        Assert.Equal(child.transform.localToWorldMatrix, child.transform.WorldMatrix(2));
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndRemapsInnerReferences()
    {
        var h = new Harness();
        var outside = new GameObject("outside");
        var template = new GameObject("unit");
        var arm = new GameObject("arm");
        arm.transform.SetParent(template.transform, false);
        arm.transform.localPosition = new Vector3(1f, 2f, 3f);
        // Adding Holder to an inactive object holds back Awake, so the template's count stays 0.
        // The copy is inactive too and wakes once, when it is activated.
        template.SetActive(false);
        var holder = template.AddComponent<Holder>();
        holder.child = arm.transform;
        holder.parts.Add(arm);
        holder.outside = outside;
        Assert.Equal(0, holder.awakeCount);

        var copy = Object.Instantiate(template);
        Assert.False(copy.activeSelf);
        copy.SetActive(true);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(1, ch.awakeCount);
        Assert.NotSame(holder.child, ch.child);
        // References into the template now lead to the matching parts of the copy, also inside the
        // list, which is itself a new list. The outside object is shared by both.
        Assert.Same(copy.transform.GetChild(0), ch.child);
        Assert.Same(copy.transform.GetChild(0).gameObject, ch.parts[0]);
        Assert.NotSame(holder.parts, ch.parts);
        Assert.Same(outside, ch.outside);
        Assert.Equal(new Vector3(1f, 2f, 3f), ch.child!.localPosition);
        h.RunFrames(1);
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var h = new Harness();
        SceneManager.Register(3, "Three", () => new GameObject("in-three"));
        var keep = new GameObject("keep");
        Object.DontDestroyOnLoad(keep);
        var dropped = new GameObject("dropped");
        var op = SceneManager.LoadSceneAsync(3);
        op.allowSceneActivation = false;
        // However many frames pass, progress stops at 0.9 and the old scene stays until activation
        // is allowed; one more frame then completes the switch.
        h.RunFrames(60);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        h.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        // The switch destroys the objects of the old scene except those marked with
        // DontDestroyOnLoad.
        Assert.True(keep);
        Assert.False(dropped);
        Assert.NotNull(GameObject.Find("in-three"));
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(350f, 45f, 300f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var back = Quaternion.Euler(q.eulerAngles);
        // The rotations are compared, not the angles, because different angles can describe the
        // same turn, such as 350 and -10 degrees.
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles}");
    }

    [Fact]
    public void YawTurnsForwardTowardsRightAndChildrenFollowTheirParent()
    {
        var h = new Harness();
        var q = Quaternion.Euler(0f, 90f, 0f);
        var f = q * Vector3.forward;
        Assert.True((f - Vector3.right).magnitude < 1e-5f);

        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.rotation = q;
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0f, 0f, 1f);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the
        // parent's position to (12, 0, 0). InverseTransformPoint undoes all three steps.
        Assert.True((child.transform.position - new Vector3(12f, 0f, 0f)).magnitude < 1e-4f);
        Assert.True((parent.transform.InverseTransformPoint(child.transform.position) - new Vector3(0f, 0f, 1f)).magnitude < 1e-4f);

        // Passing true keeps the world position, so the child stays at x = 12 without its parent;
        // passing false above kept the local values instead.
        child.transform.SetParent(null, true);
        Assert.True((child.transform.position - new Vector3(12f, 0f, 0f)).magnitude < 1e-4f);
        h.RunFrames(1);
    }
}
