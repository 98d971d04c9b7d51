namespace Marquee.Components;
