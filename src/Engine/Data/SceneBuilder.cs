/*
 * Turns object descriptions into live trees in fixed stages while creation is suspended: objects
 * and components are made and constants set, then deferred values such as references are filled
 * in, then the data checks run. Creation is resumed before the finished trees are handed to the
 * runtime to be created. BuildContext carries the deferred work, the checks and the built roots
 * between these stages. Copy starts from live objects instead: it makes the whole new tree first,
 * keeps a map from old to new, and then copies field values through that map.
 */
using System.Collections;
using System.Reflection;

namespace Engine.Data;

/// <summary>
/// Makes live objects from checked descriptions (scene loads, template copies) and copies live objects.
/// A whole tree is built first, then its references are resolved, then its components are created, so
/// every OnCreate of a scene sees its fields set.
/// </summary>
internal sealed class SceneBuilder(Runtime runtime)
{
    public void BuildScene(SceneDefinition def, Scene scene)
    {
        var context = new BuildContext(runtime);
        runtime.SuspendCreation();
        try
        {
            foreach (var o in def.Objects)
                context.BuiltRoots.Add(Build(o, null, context, scene));
            // References are resolved before the checks, since a component's check may read them.
            context.RunDeferred();
            context.RunChecks();
        }
        catch
        {
            // A failed load removes the roots built so far and passes the error on, so none of
            // them reaches CreateTree.
            foreach (var r in context.BuiltRoots)
                runtime.Destroy(r);
            throw;
        }
        finally
        {
            // Runs on failure too; otherwise creation would stay suspended after a bad scene.
            runtime.ResumeCreation();
        }
        foreach (var r in context.BuiltRoots)
            runtime.CreateTree(r);
    }

    public SceneObject Instantiate(Template template, Transform? parent, bool createNow = true, bool dormant = false)
    {
        var context = new BuildContext(runtime);
        runtime.SuspendCreation();
        SceneObject root;
        template.CheckRequired();
        try
        {
            // A copy joins its parent's scene; without a parent it goes to the active one.
            root = Build(template.Root, parent, context, parent?.SceneObject.Scene ?? runtime.SceneManager.ActiveScene);
            context.BuiltRoots.Add(root);
            context.RunDeferred();
            context.RunChecks();
            if (dormant)
                root.SetActive(false);
        }
        catch
        {
            foreach (var r in context.BuiltRoots)
                runtime.Destroy(r);
            throw;
        }
        finally
        {
            runtime.ResumeCreation();
        }
        // Dormant takes precedence over createNow. With both false, the root is returned without
        // having been created.
        if (dormant)
            runtime.CreateDormantTree(root);
        else if (createNow)
            runtime.CreateTree(root);
        return root;
    }

    /// <summary>
    /// Builds an object before its children, since each child needs its parent's transform.
    /// References stay open until the caller runs the deferred work.
    /// </summary>
    private SceneObject Build(ObjectDef def, Transform? parent, BuildContext context, Scene? scene)
    {
        var o = runtime.CreateObject(def.Name, parent);
        o.Scene = scene;
        o.Tag = def.Tag;
        o.Layer = def.Layer;
        if (!def.Active)
            o.SetActive(false);
        o.Transform.LocalPosition = def.Position;
        o.Transform.LocalRotation = def.Rotation;
        o.Transform.LocalScale = def.Scale;
        foreach (var cdef in def.Components)
        {
            Component component;
            try
            {
                // An exception thrown in the component's constructor arrives wrapped, so the
                // message is taken from the inner one.
                component = (Component)Activator.CreateInstance(cdef.Type)!;
            }
            catch (TargetInvocationException e)
            {
                throw new SceneDataException(def.SourceFile, o.Path, cdef.Type.Name, "the component could not be made: " + e.InnerException?.Message, def.Line);
            }
            o.AddComponent(component);
            // The check is only noted here, because the fields are not set yet.
            if (component is IDataCheck)
                context.AddCheck(component, cdef, def);
            foreach (var f in cdef.Fields)
            {
                var member = f.Target;
                // Constants are set at once; any other plan gets a callback, which it may call now
                // or during the deferred run.
                if (f.Value is ConstantPlan k)
                    member.Set(component, k.Value);
                else
                    f.Value.Apply(context, o, v => member.Set(component, v));
            }
        }
        foreach (var child in def.Children)
            Build(child, o.Transform, context, scene);
        return o;
    }

    /// <summary>Copies a live object and its subtree with the scene data of every component; references into the subtree point at the copies.</summary>
    public SceneObject Copy(SceneObject original, Transform? parent)
    {
        // Keys are compared by identity, so two distinct objects that count as equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        runtime.SuspendCreation();
        SceneObject copy;
        try
        {
            copy = CopyTree(original, parent, map);
            // Fields wait until the map is complete, because a component may refer to one that
            // comes later in the tree.
            foreach (var (from, to) in map)
                if (from is Component fromComponent)
                    CopyFields(fromComponent, (Component)to, map);
        }
        finally
        {
            runtime.ResumeCreation();
        }
        // The local values taken over by CopyTree only hold under the original's parent, so a copy
        // without a parent gets Position and Rotation instead. The scale stays the local one.
        if (parent is null)
        {
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
        }
        runtime.CreateTree(copy);
        return copy;
    }

    private SceneObject CopyTree(SceneObject original, Transform? parent, Dictionary<object, object> map)
    {
        var o = runtime.CreateObject(original.Name, parent);
        o.Scene = parent?.SceneObject.Scene ?? runtime.SceneManager.ActiveScene;
        o.Tag = original.Tag;
        o.Layer = original.Layer;
        if (!original.ActiveSelf)
            o.SetActive(false);
        o.Transform.LocalPosition = original.Transform.LocalPosition;
        o.Transform.LocalRotation = original.Transform.LocalRotation;
        o.Transform.LocalScale = original.Transform.LocalScale;
        // Object and transform are entered separately, as a field may refer to either.
        map[original] = o;
        map[original.Transform] = o.Transform;
        foreach (var c in original.Components)
        {
            // A destroyed component gets no copy and no map entry.
            if (c.IsDestroyed)
                continue;
            var component = (Component)Activator.CreateInstance(c.GetType())!;
            o.AddComponent(component);
            map[c] = component;
        }
        foreach (var child in original.Transform.Children)
            CopyTree(child.SceneObject, o.Transform, map);
        return o;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in SceneDataMembers.Of(from.GetType()).Values)
            member.Set(to, CopyValue(member.Get(from), map, 0));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                // A target outside the copied subtree is not in the map, so the copy refers to the
                // same live object as the original.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
        }
        var type = value.GetType();
        // The depth limit also ends values that contain themselves: a field's value is at depth 0,
        // and from depth 9 on values are shared instead of copied.
        if (type.IsPrimitive || type.IsEnum || depth > 8)
            return value;
        // Items go through CopyValue one by one, so a list of components from the subtree ends up
        // holding their copies.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
                copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        // Records made from scene data get their own copy; shared assets (templates, sprites) are kept as they are.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true &&
            type != typeof(Template) && SceneDataMembers.Of(type).Count > 0 && !IsAsset(type))
        {
            // Only scene-data members are carried over; anything else keeps what the constructor
            // gave it.
            var copy = Activator.CreateInstance(type)!;
            foreach (var member in SceneDataMembers.Of(type).Values)
                member.Set(copy, CopyValue(member.Get(value), map, depth + 1));
            return copy;
        }
        // Whatever fits no case above, such as an asset or a dictionary, is passed on as it is, so
        // original and copy share the instance.
        return value;
    }

    private static bool IsAsset(Type type) => type.GetCustomAttribute<SharedAssetAttribute>() is not null;
}
