Console.WriteLine("usage: Kuvimo.Desktop [--data-dir DIR] [--settings FILE] [--headless] [--script FILE] [--window WxH] [--fullscreen] [--mute] [--dev]");
