using System.Runtime.CompilerServices;
using Data;

namespace TileTable.Game.Tests.Menu;

/// <summary>Tests start the game as on a machine that names no language, whatever the machine running them says;
/// the tests of the first start's language set their own and put this back.</summary>
static class SystemLanguageStandIn
{
    [ModuleInitializer]
    internal static void Apply()
    {
        SystemLanguage.Environment = _ => null;
        SystemLanguage.UICulture = () => "";
    }
}
