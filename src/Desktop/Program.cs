using Tamblewick.App;
using Tamblewick.Desktop;

// The app's first screen is its splash; StartScreen.Show is the desktop's own stand-in without the app.
return DesktopProgram.Run(args, AppStart.Boot);
