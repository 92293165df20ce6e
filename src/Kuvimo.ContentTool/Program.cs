Console.WriteLine("usage: kuvimo-content build|demo|inspect|serve ...");
