using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>
/// Bodies and colliders coming and going are sorted into the world's lists as they come; the
/// lists must always be what a full sort of the world as it stands gives (the order decides
/// which of two shapes met at the same moment a ball hits, so it is part of the game).
/// </summary>
public class SortTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Lists_sorted_piece_by_piece_match_a_full_sort(int seed)
    {
        using var scene = new PhysicsScene();
        var world = scene.World;
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        var colliders = new List<Collider2D>();
        var bodies = new List<RigidBody2D>();
        scene.Walls(8f, 12f, 0.5f);

        for (int round = 0; round < 300; round++)
        {
            bool typeChanged = false;
            int ops = 1 + random.Next(6);
            for (int k = 0; k < ops; k++)
            {
                objects.RemoveAll(o => o.IsDestroyed);
                colliders.RemoveAll(c => c.IsDestroyed);
                bodies.RemoveAll(b => b.IsDestroyed);
                float x = (float)(random.NextDouble() * 6 - 3), y = (float)(random.NextDouble() * 10 - 5);
                switch (random.Next(10))
                {
                    case 0:
                    case 1:
                    {
                        var ball = scene.Ball("Ball" + round + "_" + k, x, y, new Vector2(random.Next(-5, 6), random.Next(-5, 6)));
                        objects.Add(ball.Object);
                        objects.Add(ball.Circle.SceneObject);
                        colliders.Add(ball.Circle);
                        bodies.Add(ball.Body);
                        break;
                    }
                    case 2:
                    {
                        // A box on its own, or under some object: a collider riding with that object's body.
                        var parent = objects.Count > 0 && random.Next(3) == 0 ? objects[random.Next(objects.Count)] : null;
                        var box = scene.Box("Box" + round + "_" + k, x, y, 0.5f, 0.3f, trigger: random.Next(4) == 0, parent: parent);
                        objects.Add(box);
                        colliders.Add(box.GetComponent<BoxCollider2D>()!);
                        break;
                    }
                    case 3:
                    {
                        // A kinematic or static body, or a second circle on a ball.
                        var o = new SceneObject("Body" + round + "_" + k, scene.Runtime);
                        o.Transform.Position = new Vector3(x, y, 0f);
                        var body = o.AddComponent<RigidBody2D>();
                        body.bodyType = random.Next(2) == 0 ? RigidBodyType2D.Kinematic : RigidBodyType2D.Static;
                        body.velocity = new Vector2(0.5f, 0f);
                        o.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
                        objects.Add(o);
                        bodies.Add(body);
                        colliders.Add(o.GetComponent<BoxCollider2D>()!);
                        if (bodies.Count > 1 && random.Next(2) == 0)
                        {
                            var host = bodies[random.Next(bodies.Count)].SceneObject;
                            var extra = host.AddComponent<CircleCollider2D>();
                            extra.radius = 0.05f;
                            extra.isTrigger = random.Next(2) == 0;
                            colliders.Add(extra);
                        }
                        break;
                    }
                    case 4:
                    case 5:
                        if (objects.Count > 0)
                        {
                            var o = objects[random.Next(objects.Count)];
                            o.SetActive(!o.ActiveSelf);
                        }
                        break;
                    case 6:
                        if (colliders.Count > 0)
                        {
                            var c = colliders[random.Next(colliders.Count)];
                            if (random.Next(3) == 0) c.isTrigger = !c.isTrigger;
                            else c.Enabled = !c.Enabled;
                        }
                        break;
                    case 7:
                        if (bodies.Count > 0)
                        {
                            var b = bodies[random.Next(bodies.Count)];
                            if (random.Next(4) == 0)
                            {
                                b.bodyType = (RigidBodyType2D)random.Next(3);
                                typeChanged = true;
                            }
                            else b.Enabled = !b.Enabled;
                        }
                        break;
                    case 8:
                        if (objects.Count > 0)
                        {
                            var o = objects[random.Next(objects.Count)];
                            if (random.Next(2) == 0) scene.Runtime.Destroy(o);
                            else scene.Runtime.DestroyImmediate(o);
                        }
                        break;
                    default:
                        if (objects.Count > 1)
                        {
                            // Moved under another object (or to the top), keeping where it is.
                            var o = objects[random.Next(objects.Count)];
                            var to = random.Next(3) == 0 ? null : objects[random.Next(objects.Count)];
                            try { o.SetParent(to); }
                            catch (InvalidOperationException) { } // not under its own child
                        }
                        break;
                }
            }
            // A changed body type is noticed by the step, as before; all else is sorted at once.
            if (!typeChanged) Assert.Null(world.CheckSorted());
            scene.Step();
            Assert.Null(world.CheckSorted());
        }
    }
}
