using App;

using var launcher = new AppLauncher();
return launcher.Run(args);
