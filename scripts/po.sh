#!/usr/bin/env bash
# The translations' workflow, after a text was added or changed in the code:
#   bash scripts/po.sh          regenerates po/videojigsaw.pot from the code (xgettext) and the
#                               packaging files (desktop entry, AppStream metadata), and merges it
#                               into every po/<lang>.po (msgmerge): new texts come in untranslated,
#                               changed ones marked fuzzy with the previous English beside them
#   bash scripts/po.sh --check  changes nothing: fails when the template is out of date, when a
#                               catalogue has an untranslated or fuzzy text, or when msgfmt -c or
#                               i18nspector finds a fault (the test command runs this)
# Then translate in po/<lang>.po (the texts with an empty msgstr or "#, fuzzy"), and build: the
# engine's build compiles po/*.po into locale/<lang>/LC_MESSAGES/videojigsaw.mo next to the
# program. A text is found in the code when it stands as a literal inside Tr._(…), Tr._n(…, …, n),
# Tr._p(context, …), Tr._pn(context, …, …, n) or Tr.N_(…) (see src/Engine/Locale/Tr.cs).
set -euo pipefail
cd "$(dirname "$0")/.."
check=0
[ "${1:-}" = "--check" ] && check=1
domain=videojigsaw
pot=po/$domain.pot
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Desktop/Desktop.csproj | head -1)
work=$(mktemp -d "${TMPDIR:-/tmp}/vj-po.XXXXXX")
trap 'rm -rf "$work"' EXIT

# ---- the template
find src -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | LC_ALL=C sort > "$work/files"
xgettext --language=C# --from-code=UTF-8 --add-comments=TRANSLATORS: --sort-by-file --add-location=file \
  --keyword --keyword=_ --keyword=N_ --keyword=_n:1,2 --keyword=_p:1c,2 --keyword=_pn:1c,2,3 --keyword=Say:1 \
  --package-name="Video Jigsaw" --package-version="$version" --msgid-bugs-address="https://github.com/videojigsaw/videojigsaw/issues" \
  --copyright-holder="The Video Jigsaw developers" \
  -f "$work/files" -o "$work/code.pot" 2> "$work/xgettext.err" || { cat "$work/xgettext.err" >&2; exit 1; }
# Its C# reader does not know raw string literals ("""…"""): its warnings about the help's literal are expected.
grep -v 'src/Desktop/CommandLine.cs:[0-9]*: warning: unterminated' "$work/xgettext.err" >&2 || true
# The command line's help is one raw string literal (which xgettext cannot read): taken from it here.
perl -e '
  local $/; $_ = <STDIN>;
  my ($before, $body) = /\A(.*?public const string Help = """\n)(.*?)\n[ ]*"""/s or die "po.sh: no Help literal in src/Desktop/CommandLine.cs\n";
  my ($indent) = /\n([ ]*)"""/;
  my @lines = map { s/^\Q$indent\E//r } split /\n/, $body, -1;
  my $text = join("\n", @lines);
  print "msgid \"\"\nmsgstr \"Content-Type: text/plain; charset=UTF-8\\n\"\n\n";
  print "#: src/Desktop/CommandLine.cs\n#. TRANSLATORS: the --help text; keep the options and the 80-column layout (the descriptions in one column)\nmsgid \"\"\n";
  for my $l (split /(?<=\n)/, $text) { my $e = $l =~ s/\\/\\\\/gr; $e =~ s/"/\\"/g; $e =~ s/\n/\\n/g; print "\"$e\"\n"; }
  print "msgstr \"\"\n";
' < src/Desktop/CommandLine.cs > "$work/help.po"
xgettext --language=Desktop --from-code=UTF-8 --add-location=file -o "$work/desktop.pot" packaging/*.desktop
xgettext --from-code=UTF-8 --add-location=file -o "$work/metainfo.pot" packaging/*.metainfo.xml
msgcat --use-first --sort-by-file --add-location=file "$work/code.pot" "$work/help.po" "$work/desktop.pot" "$work/metainfo.pot" -o "$work/all.pot"
# msgcat drops the header's placeholders' fuzzy mark order; keep the code template's header.
msgcat --use-first --add-location=file "$work/code.pot" "$work/all.pot" -o "$work/$domain.pot"

same_template() { # the same texts and places, whatever the creation date
  [ -f "$pot" ] && diff -q <(grep -v '^"POT-Creation-Date:' "$1") <(grep -v '^"POT-Creation-Date:' "$pot") > /dev/null
}

if [ "$check" = 0 ]; then
  if same_template "$work/$domain.pot"; then echo "po: $pot is up to date"; else cp "$work/$domain.pot" "$pot"; echo "po: $pot regenerated"; fi
  for po in po/*.po; do
    [ -e "$po" ] || continue
    msgmerge --quiet --update --backup=none --previous --add-location=file "$po" "$pot"
    printf "po: %s: %s\n" "$po" "$(msgfmt --statistics -o /dev/null "$po" 2>&1)"
  done
  # The man page: po4a brings po/man/videojigsaw.6.pot and po/man/<lang>.po in step with it.
  po4a --no-translations --package-version "$version" po/man/po4a.cfg > /dev/null
  for po in po/man/*.po; do
    printf "po: %s: %s\n" "$po" "$(msgfmt --statistics -o /dev/null "$po" 2>&1)"
  done
  exit 0
fi

# ---- the check
status=0
if ! same_template "$work/$domain.pot"; then
  echo "po: $pot is out of date (a text was added or changed in the code): run bash scripts/po.sh and translate" >&2
  status=1
fi
for po in po/*.po; do
  stats=$(LC_ALL=C msgfmt -c --statistics -o /dev/null "$po" 2>&1) || { echo "po: msgfmt -c $po: $stats" >&2; status=1; continue; }
  if grep -qE 'untranslated|fuzzy' <<< "$stats"; then echo "po: $po is not fully translated: $stats" >&2; status=1; fi
  if msgcmp "$po" "$pot" 2> "$work/cmp"; then :; else echo "po: $po lacks texts of the template: $(head -3 "$work/cmp")" >&2; status=1; fi
done
# The man page's translations: clean, and reported (a page changed since they were made still
# ships in the languages that cover 80 % of it; run scripts/po.sh and translate the rest).
if ! command -v po4a-updatepo > /dev/null; then
  echo "po: po4a is not installed (bash scripts/setup.sh)" >&2; status=1
elif ! po4a-updatepo -f man -m packaging/videojigsaw.6 -M UTF-8 -p "$work/man.pot" > "$work/po4a.log" 2>&1; then
  cat "$work/po4a.log" >&2; echo "po: po4a cannot read packaging/videojigsaw.6" >&2; status=1
fi
for po in po/man/*.po; do
  LC_ALL=C msgfmt -c -o /dev/null "$po" 2> "$work/manfmt" || { echo "po: msgfmt -c $po: $(cat "$work/manfmt")" >&2; status=1; }
  [ -f "$work/man.pot" ] && ! msgcmp "$po" "$work/man.pot" > /dev/null 2>&1 && echo "po: $po: the man page changed since it was translated (run bash scripts/po.sh and translate)"
done
if command -v i18nspector > /dev/null; then
  # Only faults count; "I:" lines are information.
  i18nspector po/*.po "$pot" po/man/*.po | grep -vE '^I: ' > "$work/spector" || true
  if [ -s "$work/spector" ]; then cat "$work/spector" >&2; echo "po: i18nspector found the faults above" >&2; status=1; fi
else
  echo "po: i18nspector is not installed (bash scripts/setup.sh)" >&2; status=1
fi
[ "$status" = 0 ] && echo "po: the template and the catalogues ($(ls po/*.po | xargs -n1 basename | tr '\n' ' ')) are complete and clean"
exit $status
