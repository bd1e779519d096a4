using System.Reflection;

namespace ModCompanion.Catalog;

/// <summary>
/// Every value that belongs to the one mod this build presents. All fields are set together by class
/// initialisation, before the first read, and never change during a run.
/// </summary>
public static class ModCatalog
{
    public static readonly string AppName1 = "Dragon";
    public static readonly string AppName2 = "Realms";
    public static readonly string AccountName1 = "Violet";
    public static readonly string AccountName2 = "Forge";
    public static readonly string ButtonColor = "#2D0238";
    public static readonly string BackProgressPlay = "#0C5057";
    public static readonly string ColorProgressBar = "#9E46C6";
    public static readonly string TextTitleColor = "#F1D6F8";
    public static readonly string ModName1 = "1";
    public static readonly string ModName2 = "1";
    public static readonly bool TESTADS = false;

    public static readonly string ModName1EN = "Mythic Dragons";
    public static readonly string ModName1RU = "Мифические драконы";
    public static readonly string ModName1ESP = "Dragones míticos";
    public static readonly string ModName1POR = "Dragões míticos";
    public static readonly string ModName1ARA = "التنانين الأسطورية";

    public static readonly string ModName2EN = "Dragon Scale Armor";
    public static readonly string ModName2RU = "Доспехи из чешуи дракона";
    public static readonly string ModName2ESP = "Armadura de escamas de dragón";
    public static readonly string ModName2POR = "Armadura de escamas de dragão";
    public static readonly string ModName2ARA = "درع حراشف التنين";

    // What each package holds, said exactly: a behaviour pack with one item and the resource pack that draws
    // and names it. Nothing more is promised than the game will show.
    public static readonly string AboutModeEN1 =
        "Mythic Dragons adds one item to the game: the Dragon Scale, with its own picture and name, up to 64 in a stack. " +
        "Find it among the items of the creative inventory, or type /give @s mythic_dragons:dragon_scale. It adds no creatures and no recipes.";
    public static readonly string AboutModeRU1 =
        "Мифические драконы добавляют в игру один предмет: драконью чешую со своей картинкой и названием, до 64 в стопке. " +
        "Она есть среди предметов творческого инвентаря и по команде /give @s mythic_dragons:dragon_scale. Существ и рецептов нет.";
    public static readonly string AboutModeSpanish1 =
        "Dragones míticos añade un objeto al juego: la escama de dragón, con su propia imagen y nombre, hasta 64 por pila. " +
        "Está entre los objetos del inventario creativo, o usa /give @s mythic_dragons:dragon_scale. No añade criaturas ni recetas.";
    public static readonly string AboutModePortuguese1 =
        "Dragões míticos adiciona um item ao jogo: a escama de dragão, com imagem e nome próprios, até 64 por pilha. " +
        "Ela fica entre os itens do inventário criativo, ou use /give @s mythic_dragons:dragon_scale. Não adiciona criaturas nem receitas.";
    public static readonly string AboutModeArabic1 =
        "تضيف التنانين الأسطورية عنصرًا واحدًا إلى اللعبة: حرشفة التنين، ولها صورتها واسمها الخاصان، حتى 64 في الكومة. " +
        "تجدها بين عناصر المخزون الإبداعي، أو بأمر give مع معرّفها mythic_dragons:dragon_scale. لا تضيف مخلوقات ولا وصفات.";

    public static readonly string AboutModeEN2 =
        "Adds one item, the Dragon Scale Ingot; no armour or weapons. Find it in the creative inventory or type /give @s dragon_armor:dragon_scale_ingot.";
    public static readonly string AboutModeRU2 =
        "Добавляет один предмет, слиток драконьей чешуи; доспехов и оружия нет. Он в творческом инвентаре и по команде /give @s dragon_armor:dragon_scale_ingot.";
    public static readonly string AboutModeSpanish2 =
        "Añade un objeto, el lingote de escamas de dragón; sin armaduras ni armas. Está en el inventario creativo o usa /give @s dragon_armor:dragon_scale_ingot.";
    public static readonly string AboutModePortuguese2 =
        "Adiciona um item, o lingote de escamas de dragão; sem armaduras nem armas. Fica no inventário criativo ou use /give @s dragon_armor:dragon_scale_ingot.";
    public static readonly string AboutModeArabic2 =
        "يضيف عنصرًا واحدًا، سبيكة حراشف التنين؛ بلا دروع ولا أسلحة. تجدها في المخزون الإبداعي أو بأمر give مع معرّفها dragon_armor:dragon_scale_ingot.";

    /// <summary>The ad service's application key: a build setting (AdAppKey) whose default is this build's key. Never logged or shown.</summary>
    public static readonly string adAppKey =
        typeof(ModCatalog).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "AdAppKey")?.Value ?? "";

    public static readonly string privacyPolicyURL = "https://violetforge.example/privacy-policy";
    public static readonly string FileName1 = "mythic_dragons.mcaddon";
    public static readonly string FileName2 = "dragon_scale_armor.mcaddon";
    public static readonly string Skin1 = "sldrog1.png";
    public static readonly string Skin2 = "sldrog2.png";
    public static readonly string Skin3 = "sldrog3.png";
    public static readonly string Skin4 = "sldrog4.png";
    public static readonly string Skin5 = "sldrog5.png";
    public static readonly string Skin6 = "sldrog6.png";
    public static readonly string Wallpaper1 = "ddrastrem1.png";
    public static readonly string Wallpaper2 = "ddrastrem2.png";
}
