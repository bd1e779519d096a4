using ModCompanion.Catalog;
using ModCompanion.Engine.Layout;
using ModCompanion.Gallery;
using ModCompanion.Install;
using ModCompanion.Screens;
using ModCompanion.Social;

namespace ModCompanion;

/// <summary>The app's components, registered under the names its layout files use.</summary>
public static class AppComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) => registry
        .Register<AppController>()
        .Register<Engine.UI.FillOverTime>()
        .Register<Engine.UI.KeepLeftToRight>()
        .Register<SetAbout1>()
        .Register<SetAbout2>()
        .Register<SetAbout3>()
        .Register<SetSelectModName>()
        .Register<SetSplashName>()
        .Register<SetGameName>()
        .Register<sp>()
        .Register<Splash>()
        .Register<Splash1>()
        .Register<MyAppStart>()
        .Register<ad>()
        .Register<load_scene>()
        .Register<backAndroid1>()
        .Register<load_notad>()
        .Register<SelectMod>()
        .Register<SetSkinImage>()
        .Register<SetScreen>()
        .Register<Select1024>()
        .Register<ScrollImage>()
        .Register<SkinModel>()
        .Register<ReturnToStart>()
        .Register<SaveSkin>()
        .Register<wallpaper>()
        .Register<LoadFile>()
        .Register<LoadFileMC_1>()
        .Register<LoadFileMC_2>()
        .Register<LoadFileMC_3>()
        .Register<down>()
        .Register<ReturnToApp>()
        .Register<AlbumLink>()
        .Register<SkinPack>()
        .Register<SkinPackPage>()
        .Register<Rat>()
        .Register<Stars>()
        .Register<starsactive>()
        .Register<CloseRat>()
        .Register<CloseRatImage>()
        .Register<Share>()
        .Register<OpenPolicy>()
        .OnLaunch(LaunchState.MakeFor);
}
