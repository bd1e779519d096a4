namespace ModCompanion.Install;

/// <summary>
/// The script modules the game provides. A pack names one by module_name (any "@minecraft/" module, newer ones
/// included) or, in older manifests, by the module's UUID as the game's published script-module metadata lists it.
/// </summary>
public static class ScriptModules
{
    public const string Prefix = "@minecraft/";

    private static readonly HashSet<Guid> Published = new()
    {
        Guid.Parse("b26a4d4c-afdf-4690-88f8-931846312678"), // @minecraft/server
        Guid.Parse("2bd50a27-ab5f-4f40-a596-3641627c635e"), // @minecraft/server-ui
        Guid.Parse("6f4b6893-1bb6-42fd-b458-7fa3d0c89616"), // @minecraft/server-gametest
        Guid.Parse("777b1798-13a6-401c-9cba-0cf17e31a81b"), // @minecraft/server-net
        Guid.Parse("53d7f2bf-bf9c-49c4-ad1f-7c803d947920"), // @minecraft/server-admin
        Guid.Parse("77ec12b4-1b2b-4c98-8d34-d1cd63f849d5"), // @minecraft/common
        Guid.Parse("1796ea86-0daf-4409-99ee-fd6467cf1203"), // @minecraft/debug-utilities
        Guid.Parse("b7b26c0f-2267-4713-8534-51ca98c51ee9"), // @minecraft/diagnostics
        Guid.Parse("3c7acfd1-b8e2-48a3-98af-cfeb489d1457"), // @minecraft/server-graphics
        Guid.Parse("0196a2fa-8fb5-79a7-b29e-ce3cbc644f82"), // @minecraft/server-bindings
        Guid.Parse("ceded7ee-4d9d-4bcc-badf-0ecddb8e238a"), // @minecraft/server-ui-bindings
    };

    public static bool IsGameModule(string moduleName) =>
        moduleName.StartsWith(Prefix, StringComparison.Ordinal) && moduleName.Length > Prefix.Length;

    public static bool IsGameModule(Guid uuid) => Published.Contains(uuid);
}
