namespace Marquee.GameProtocol;
