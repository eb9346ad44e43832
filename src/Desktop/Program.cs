using Tamblewick.Desktop;

// The app's first screen: the desktop's own start screen until the app's start-up is wired in here,
// as `Tamblewick.App.AppStart.Boot`.
return DesktopProgram.Run(args, StartScreen.Show);
