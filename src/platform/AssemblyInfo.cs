namespace Marquee.Platform;
