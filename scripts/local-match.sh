#!/usr/bin/env bash
# The screens of a match as the window's device sees them, in a wide and a tall window, under a
# virtual screen: screenshots go to shots/1280x720/ and shots/720x1280/.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
dotnet build src/Kaudi.Desktop -c Debug -v q -nologo
desktop=src/Kaudi.Desktop/bin/Debug/net10.0/Kaudi.Desktop.dll
for size in 1280x720 720x1280; do
    mkdir -p "shots/$size"
    profile=$(mktemp -d)
    printf '{"settings_fast_animations":{"i":1},"settings_fast_ai_animations":{"i":1}}\n' > "$profile/prefs.json"
    xvfb-run -a -s "-screen 0 1400x1400x24" dotnet "$desktop" --size "$size" --profile "$profile" \
        --local-match 6 --local-idle --script scripts/local-match-6.txt
    xvfb-run -a -s "-screen 0 1400x1400x24" dotnet "$desktop" --size "$size" --profile "$profile" \
        --local-match 4 --local-variant 1 --local-idle --script scripts/local-match-4.txt
    mv shots/match6-*.png shots/match4-*.png "shots/$size/"
    rm -rf "$profile"
done
