namespace Engine.Data;

/// <summary>Checks that every field marked <see cref="RequiredAttribute"/> is given a value, before anything is built.</summary>
internal static class RequiredFields
{
    /// <summary>Throws <see cref="SceneDataException"/> for the first object of a tree that leaves a required field unset or null.</summary>
    public static void Check(ObjectDef def, string? parentPath)
    {
        var path = parentPath is null ? def.Name : parentPath + "/" + def.Name;
        foreach (var component in def.Components)
            foreach (var member in SceneDataMembers.RequiredOf(component.Type))
            {
                var assignment = component.Find(member.Member);
                if (assignment is null || assignment.Value == ConstantPlan.Null)
                    throw new SceneDataException(def.SourceFile, path, component.Type.Name + "." + member.Name,
                        $"{component.Type.Name} cannot work without '{member.Name}'; give it a value", assignment?.Line > 0 ? assignment.Line : component.Line > 0 ? component.Line : def.Line);
            }
        foreach (var child in def.Children)
            Check(child, path);
    }
}
