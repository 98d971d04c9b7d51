namespace Marquee.Platform.Raylib;
